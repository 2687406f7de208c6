using Quillory.Engine.Device;
using Quillory.Engine.Storage;

namespace Quillory.Engine.Localization;

/// <summary>
/// The language the player picked, kept in the preference store under <see cref="kPrefKey"/> so the
/// next run starts in it. A stored language without a table (a removed or misspelt one) is ignored:
/// the game starts in English and the stored value is left for a later version that has it.
/// </summary>
public static class StoredLanguage
{
    public const string kPrefKey = "language";

    /// <summary>Switches to the stored language, when there is one with a table. Returns the language in force.</summary>
    public static string Restore()
    {
        var stored = PrefStore.GetString(kPrefKey, "");
        if (stored.Length > 0 && !Loc.SetLanguage(stored))
            DevLog.Log($"Stored language \"{stored}\" has no texts; showing {Loc.CurrentLanguage}");
        return Loc.CurrentLanguage;
    }

    /// <summary>Switches to a language and stores the choice. False (nothing stored) without a table for it.</summary>
    public static bool Choose(string language)
    {
        if (!Loc.SetLanguage(language)) return false;
        PrefStore.SetString(kPrefKey, language);
        PrefStore.Save();
        return true;
    }
}
