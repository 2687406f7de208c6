namespace Quillory;

/// <summary>Screen-space directions; same names and values as <see cref="Direction"/>.</summary>
public enum CardinalDir { kUp = 0, kRight = 1, kDown = 2, kLeft = 3, kNum = 4 }
