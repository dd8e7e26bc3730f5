using Infrastructure;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace Common.Localization;

/// <summary>
/// Tells the lookup where language files come from ("Config/languages/{name}.txt" among the built-in
/// resources), picks the start language from the "language_index" setting or the device language, and can
/// force a reload after new resources arrived.
/// </summary>
[TemplateComponent]
public class LocalizationController : SingletonMono<LocalizationController>
{
    public const string LANGUAGE_INDEX = "language_index";
    private const string LanguageFolder = "Config/languages/";

    /// <summary>A device language that scene data may set for trying languages out; the code does not read it.</summary>
    public SystemLanguage editorSystemLanguage = SystemLanguage.Unknown;

    protected override void Awake()
    {
        Instance = this;
        Localization.loadFunction = LoadFunction;
    }

    protected override void Start()
    {
        var index = Prefs.GetInt(LANGUAGE_INDEX);
        if (index == 0)
        {
            index = App.SystemLanguage switch
            {
                SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => (int)LanguageType.ChineseSimplified,
                SystemLanguage.ChineseTraditional => (int)LanguageType.ChineseTraditional,
                _ => (int)LanguageType.English,
            };
            Prefs.SetInt(LANGUAGE_INDEX, index);
        }
        Localization.language = ((LanguageType)index).ToString();
    }

    /// <summary>The next lookup reads the language files again.</summary>
    public void ClearLanguagePack() => Localization.localizationHasBeenSet = false;

    /// <summary>
    /// Nothing for the multi-language table, so the per-language files serve. A missing language file falls
    /// back to the English one; a language other than the three shipped ones also gets English as fallback.
    /// </summary>
    private static byte[]? LoadFunction(string path, out byte[]? englishBytes)
    {
        englishBytes = null;
        if (path == "Localization") return null;
        var bytes = ReadLanguageFile(path);
        if (bytes is null) return ReadLanguageFile(nameof(LanguageType.English));
        if (Enum.IsDefined(typeof(LanguageType), path)) return bytes;
        englishBytes = ReadLanguageFile(nameof(LanguageType.English));
        return bytes;
    }

    /// <summary>Read fresh each time and not held: the tables keep the texts, and a reload must see new files.</summary>
    private static byte[]? ReadLanguageFile(string name)
    {
        var asset = Resources.Load<TextAsset>(LanguageFolder + string.Format("{0}.txt", name));
        if (asset is null) return null;
        Resources.Unload(asset);
        return asset.Bytes.Length == 0 ? null : asset.Bytes;
    }
}
