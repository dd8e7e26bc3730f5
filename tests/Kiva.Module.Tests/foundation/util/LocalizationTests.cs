/*
 * Checks how Localization finds a text for a key, both from the per-language files that a started
 * LocalizationController makes available and from one multi-column table when no controller runs.
 * Each test writes its own files into the engine's resources folder, starts the controller if it
 * needs one, and then reads texts through the static Localization class. Because that class and
 * the saved preferences hold state outside the test, the constructor resets the former and every
 * test gets an engine of its own. The last test reads the real language files instead and compares
 * their keys.
 */
using System.Text;
using Common.Localization;
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.foundation.util;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart test puts the restarted engine here; the helpers and
    /// Dispose then work on the new one.
    /// </summary>
    private ModuleTestEngine engine = new();
    private readonly LogCapture log = new();

    /// <summary>
    /// Localization is static, so texts and language chosen by an earlier test would otherwise leak
    /// into this one. The field initialisers have run by now, so the engine and the log capture
    /// already exist.
    /// </summary>
    public LocalizationTests() => Localization.Reset();

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
    }

    private void LanguageFile(string language, string content)
    {
        var dir = Path.Combine(engine.ResourcesDir, "Config", "languages");
        Directory.CreateDirectory(dir);
        // The encoding writes a byte order mark, so the reader must drop it or the first key of a
        // file would not match. An existing file is overwritten, which the ClearLanguagePack test
        // relies on.
        File.WriteAllText(Path.Combine(dir, language + ".txt"), content, new UTF8Encoding(true));
    }

    /// <summary>A controller that woke (its loader installed) and started (language chosen).</summary>
    private LocalizationController StartController()
    {
        var controller = new GameObject("Localization").AddComponent<LocalizationController>();
        engine.Step();
        return controller;
    }

    [Fact]
    public void Language_files_read_key_value_lines()
    {
        // In a raw string the \n stays as a backslash and an n, so the reader itself has to turn
        // it into a line break. The " = orphan" line keeps one leading space and gives a blank
        // key.
        LanguageFile("English", """
            // comment = not an entry
            k =  two\nwords
            no equals sign
            empty =
             = orphan
            dup = first
            dup = second
            url = a=b
            """);
        StartController();

        Assert.Equal("two\nwords", Localization.Get("k"));
        // A later duplicate replaces the earlier one.
        Assert.Equal("second", Localization.Get("dup"));
        // Only the first equals sign splits the line, so the value may contain more of them.
        Assert.Equal("a=b", Localization.Get("url"));
        // An entry with an empty value answers like a missing one, with its key.
        Assert.Equal("empty", Localization.Get("empty"));
        // Had the comment line been read as an entry, this would return "not an entry"; getting
        // the key back shows it was skipped.
        Assert.Equal("// comment", Localization.Get("// comment"));
    }

    [Fact]
    public void A_Mobile_entry_wins_over_the_plain_key()
    {
        LanguageFile("English", "title = Desktop\ntitle Mobile = Phone\n");
        StartController();
        // The suffix " Mobile" belongs to the key in the file, while callers ask for the plain
        // key.
        Assert.Equal("Phone", Localization.Get("title"));
    }

    [Fact]
    public void Another_language_falls_back_to_English_and_then_to_the_key()
    {
        LanguageFile("English", "only.english = Hello\nboth = Both\n");
        LanguageFile("German", "both = Beide\n");
        StartController();
        // The switch comes after the start, since the start chooses a language itself and would
        // replace an earlier choice.
        Localization.language = "German";

        Assert.Equal("German", Localization.language);
        Assert.Equal("Beide", Localization.Get("both"));
        Assert.Equal("Hello", Localization.Get("only.english"));
        Assert.Equal("missing.key", Localization.Get("missing.key"));
    }

    [Fact]
    public void A_shipped_language_has_no_English_fallback()
    {
        LanguageFile("English", "only.english = Hello\n");
        LanguageFile("ChineseSimplified", "hi = 你好\n");
        StartController();
        Localization.language = "ChineseSimplified";
        Assert.Equal("你好", Localization.Get("hi"));
        // The English file does hold this key, so getting the key back instead of "Hello" proves
        // that the fallback is left out for this language.
        Assert.Equal("only.english", Localization.Get("only.english"));
    }

    [Fact]
    public void A_missing_language_file_serves_the_English_texts()
    {
        LanguageFile("English", "hi = Hello\n");
        StartController();
        Localization.language = "Klingon";
        // The property keeps the requested name even though the texts come from English, so it
        // does not tell which file is in use.
        Assert.Equal(("Klingon", "Hello"), (Localization.language, Localization.Get("hi")));
    }

    [Fact]
    public void No_language_data_logs_an_error_and_answers_null()
    {
        StartController();
        // With no data at all the answer is null, unlike an unknown key in loaded data, which
        // comes back as itself.
        Assert.Null(Localization.Get("anything"));
        Assert.Contains("No localization data present", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void After_ClearLanguagePack_the_files_are_read_again()
    {
        LanguageFile("English", "v = old\n");
        var controller = StartController();
        Assert.Equal("old", Localization.Get("v"));

        LanguageFile("English", "v = new\n");
        // The loaded texts are kept in memory, so a changed file stays unnoticed until the pack is
        // cleared.
        Assert.Equal("old", Localization.Get("v"));
        controller.ClearLanguagePack();
        Assert.Equal("new", Localization.Get("v"));
    }

    /// <summary>
    /// Plain Chinese counts as simplified (1), traditional is 2, and a language outside these, such
    /// as French, ends at English (3).
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, 1, "ChineseSimplified")]
    [InlineData(SystemLanguage.Chinese, 1, "ChineseSimplified")]
    [InlineData(SystemLanguage.ChineseTraditional, 2, "ChineseTraditional")]
    [InlineData(SystemLanguage.French, 3, "English")]
    public void The_first_start_picks_the_device_language_and_keeps_it(SystemLanguage device, int index, string language)
    {
        LanguageFile("English", "x = y\n");
        // The device language has to be set before the start, which reads it once and stores both
        // the index and the name.
        engine.Engine.App.SystemLanguage = device;
        StartController();
        Assert.Equal(index, Prefs.GetInt(LocalizationController.LANGUAGE_INDEX));
        Assert.Equal(language, Localization.language);
        Assert.Equal(language, Prefs.GetString("Language"));
    }

    [Fact]
    public void The_chosen_language_survives_a_restart()
    {
        LanguageFile("ChineseTraditional", "hi = 你好\n");
        engine.Engine.App.SystemLanguage = SystemLanguage.ChineseTraditional;
        StartController();

        engine = engine.Restart();
        // The device now reports another language, so a fresh detection would pick English; the
        // Chinese text at the end shows that the stored choice wins.
        engine.Engine.App.SystemLanguage = SystemLanguage.English;
        Assert.Equal(2, Prefs.GetInt(LocalizationController.LANGUAGE_INDEX));
        Assert.Equal("ChineseTraditional", Prefs.GetString("Language"));
        StartController();
        Assert.Equal("你好", Localization.Get("hi"));
    }

    [Fact]
    public void Without_a_loader_a_multi_language_table_serves_by_column()
    {
        // The header row names the languages and each later row gives one text per column. No
        // controller is started here, so no loader replaces this table.
        File.WriteAllText(Path.Combine(engine.ResourcesDir, "Localization.txt"),
            "KEY,English,German\ngreet,Hello,Hallo\nonly.first,First,\nshort,Short\nitem Mobile,Tap,Tippen\nitem,Click,Klicken\n");
        Prefs.SetString("Language", "Elvish");

        // "Elvish" is not in the header, so the first Get warns and settles on the first column,
        // English.
        Assert.Equal("Hello", Localization.Get("greet"));
        Assert.Equal("English", Localization.language);
        Assert.Contains("Language not found: Elvish", log.Messages(LogLevel.Warning));

        Localization.language = "German";
        Assert.Equal("Hallo", Localization.Get("greet"));
        // Both an empty German cell ("only.first") and a row that ends too early ("short") fall
        // back to the first column.
        Assert.Equal("First", Localization.Get("only.first"));
        Assert.Equal("Short", Localization.Get("short"));
        Assert.Equal("Tippen", Localization.Get("item"));
    }

    [Fact]
    public void The_shipped_language_files_hold_the_same_keys()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "languages");
        // The enum names double as file names. Keys are cut before the first equals sign, trimmed
        // and sorted, so the order in the files does not matter, but a key doubled in just one
        // file makes the lists differ.
        var keys = Enum.GetNames<LanguageType>()
            .Select(l => File.ReadAllLines(Path.Combine(dir, l + ".txt"))
                .Where(line => line.Contains('=') && !line.StartsWith("//"))
                .Select(line => line[..line.IndexOf('=')].Trim())
                .Order()
                .ToArray())
            .ToArray();
        // A known key guards against a filter that finds nothing, since empty lists would also be
        // equal.
        Assert.Contains("ui.download_view.progress_txt", keys[0]);
        Assert.All(keys, k => Assert.Equal(keys[0], k));
    }
}
