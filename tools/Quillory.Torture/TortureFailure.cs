namespace Quillory.Torture;

/// <summary>The game under test did something a run counts against it (it stuck, or broke a rule).</summary>
public sealed class TortureFailure(string message) : Exception(message);
