using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory.Engine.Localization;

/// <summary>
/// Shows a term on the <see cref="UiText"/> of its object, with named parameters, and shows it again
/// in the new language when the language changes.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    private readonly Dictionary<string, string> _params = new();
    private string _term = "";
    private UiText? _label;

    public UiText? Label => _label ??= Obj.GetBehaviour<UiText>();

    public string Term
    {
        get => _term;
        set { _term = value; Refresh(); }
    }

    public IReadOnlyDictionary<string, string> Parameters => _params;

    public void SetTerm(string term) => Term = term;

    public void SetParameter(string name, string value)
    {
        _params[name] = value;
        Refresh();
    }

    /// <summary>The text as currently shown.</summary>
    public string Text => Label?.Text ?? "";

    protected override void Awake() => Loc.OnLanguageChanged += Refresh;

    protected override void OnDestroy() => Loc.OnLanguageChanged -= Refresh;

    public void Refresh()
    {
        if (Label == null || _term.Length == 0) return;
        Label.Text = Loc.Get(_term, _params);
    }
}
