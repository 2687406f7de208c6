namespace Quillory.Engine.Device;

/// <summary>
/// The system clipboard: the window host gives it a backend; without one (headless) the text is
/// only kept in <see cref="LastText"/>, which tests read.
/// </summary>
public static class Clipboard
{
    public static Action<string>? Backend { get; set; }

    /// <summary>The last text put on the clipboard.</summary>
    public static string? LastText { get; private set; }

    public static void SetText(string text)
    {
        LastText = text;
        Backend?.Invoke(text);
    }

    internal static void Reset()
    {
        LastText = null;
        Backend = null;
    }
}
