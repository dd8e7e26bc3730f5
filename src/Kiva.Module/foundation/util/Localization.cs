using Kiva.Engine;

namespace Common.Localization;

/// <summary>Reads a language's file bytes and, through <paramref name="englishBytes"/>, the English fallback's.</summary>
public delegate byte[]? LanguageLoader(string path, out byte[]? englishBytes);

/// <summary>
/// User-visible texts by key in the current language, with an English fallback. The language persists in the
/// "Language" setting. A main-thread service with static state.
/// </summary>
public static class Localization
{
    private const string LanguageKey = "Language";
    private const string DefaultLanguage = "English";
    private const string TableName = "Localization";

    internal static bool localizationHasBeenSet;
    private static string[] mLanguages = [];
    private static string mLanguage = "";
    private static int mLanguageIndex = -1;
    private static Dictionary<string, string[]> mDictionary = new(StringComparer.Ordinal);
    private static Dictionary<string, string> mOldDictionary = new(StringComparer.Ordinal);
    private static Dictionary<string, string> mEnglishLanguageDictionary = new(StringComparer.Ordinal);

    /// <summary>The installed file loader; without one the built-in text resources named after the languages serve.</summary>
    public static LanguageLoader? loadFunction;

    /// <summary>Raised when a language was loaded and selected.</summary>
    public static event Action? onLocalize;

    public static string language
    {
        get
        {
            if (string.IsNullOrEmpty(mLanguage)) LoadDictionary(Prefs.GetString(LanguageKey, DefaultLanguage));
            return mLanguage;
        }
        set
        {
            if (value == mLanguage) return;
            LoadDictionary(value);
        }
    }

    /// <summary>The text for the key; the key itself when no table has it; null when no language data could be loaded.</summary>
    public static string? Get(string key)
    {
        if (!localizationHasBeenSet) LoadDictionary(Prefs.GetString(LanguageKey, DefaultLanguage));
        if (mLanguages.Length == 0)
        {
            Debugger.LogError("No localization data present");
            return null;
        }
        var lang = language;
        if (mLanguageIndex == -1) mLanguageIndex = Array.IndexOf(mLanguages, lang);
        if (mLanguageIndex == -1)
        {
            mLanguageIndex = 0;
            mLanguage = mLanguages[0];
            Debugger.LogWarning("Language not found: {0}", lang);
        }

        var mobileKey = key + " Mobile";
        if (mDictionary.TryGetValue(mobileKey, out var mobile) && mobile.Length > mLanguageIndex) return mobile[mLanguageIndex];
        if (mOldDictionary.TryGetValue(mobileKey, out var oldMobile)) return oldMobile;

        if (mDictionary.TryGetValue(key, out var texts))
        {
            if (texts.Length <= mLanguageIndex) return texts[0];
            var text = texts[mLanguageIndex];
            return string.IsNullOrEmpty(text) ? texts[0] : text;
        }
        if (mOldDictionary.TryGetValue(key, out var own)) return own;
        if (mEnglishLanguageDictionary.TryGetValue(key, out var english)) return english;
        return key;
    }

    /// <summary>Back to the state of a process that loaded nothing; tests start each case from it.</summary>
    internal static void Reset()
    {
        localizationHasBeenSet = false;
        mLanguages = [];
        mLanguage = "";
        mLanguageIndex = -1;
        mDictionary = new Dictionary<string, string[]>(StringComparer.Ordinal);
        mOldDictionary = new Dictionary<string, string>(StringComparer.Ordinal);
        mEnglishLanguageDictionary = new Dictionary<string, string>(StringComparer.Ordinal);
        loadFunction = null;
    }

    private static void LoadDictionary(string? name)
    {
        if (!localizationHasBeenSet)
        {
            var tableBytes = loadFunction is null ? Builtin(TableName) : loadFunction(TableName, out _);
            localizationHasBeenSet = true;
            if (LanguageTables.ReadTable(tableBytes) is { } table)
            {
                mDictionary = table.Rows;
                mLanguages = table.Languages;
                Select(string.IsNullOrEmpty(name) ? mLanguage : name);
                return;
            }
            mDictionary = new Dictionary<string, string[]>(StringComparer.Ordinal);
        }
        else if (mDictionary.Count > 0 && name is not null && mLanguages.Contains(name))
        {
            Select(name);
            return;
        }

        if (string.IsNullOrEmpty(name)) name = mLanguage;
        if (string.IsNullOrEmpty(name)) return;

        byte[]? englishBytes;
        byte[]? bytes;
        if (loadFunction is null)
        {
            bytes = Builtin(name);
            englishBytes = Builtin(DefaultLanguage);
        }
        else
        {
            bytes = loadFunction(name, out englishBytes);
        }
        if (bytes is null) return;

        mOldDictionary = LanguageTables.ReadLanguageFile(bytes);
        mEnglishLanguageDictionary = LanguageTables.ReadLanguageFile(englishBytes);
        mLanguages = [name];
        Select(name);
    }

    private static void Select(string name)
    {
        mLanguage = name;
        mLanguageIndex = -1;
        Prefs.SetString(LanguageKey, name);
        localizationHasBeenSet = true;
        onLocalize?.Invoke();
    }

    private static byte[]? Builtin(string name) => Resources.LoadBytes(name);
}
