namespace Quillory;

// The board's input gate: cleared while a turn or a skill resolves, set again once it is saved.
public partial class GridMgr
{
    /// <summary>How the game scene was entered; outlives scene loads.</summary>
    public static GameLoadMode sLoadMode = GameLoadMode.kFirstLoad;

    private bool _isInputAllowed = true;

    public event NoArgsEvent? OnInputAllowedChanged;

    public bool IsInputAllowed() => _isInputAllowed;

    public void SetInputAllowed(bool allowed)
    {
        if (_isInputAllowed == allowed) return;
        _isInputAllowed = allowed;
        OnInputAllowedChanged?.Invoke();
    }

    /// <summary>Forgets the load mode between program runs (tests).</summary>
    public static void ResetLoadMode() => sLoadMode = GameLoadMode.kFirstLoad;
}
