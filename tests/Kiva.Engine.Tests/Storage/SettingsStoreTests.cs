/*
 * Checks that settings keep their values and types across restarts and survive damaged or unusual
 * files. The first test goes through the static Prefs of a running engine, while the others open a
 * SettingsStore directly on a file path. A new store on the same path stands for a restart, since
 * reading happens in the constructor. Every test works in its own temporary folder and deletes it
 * in a finally block.
 */
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Storage;

public class SettingsStoreTests
{
    [Fact]
    public void ValuesSurviveARestartOfTheEngine()
    {
        var data = Directory.CreateTempSubdirectory("kiva-settings-").FullName;
        try
        {
            // Passing the folder in means this engine does not own it and leaves it in place on
            // Dispose. The block ends before the second engine is made, and nothing calls Save
            // explicitly, so the engine itself must have written the values.
            using (var first = new TestEngine(data))
            {
                Prefs.SetInt("KIVA_LOG_VIEW_SWITCH", 1);
                Prefs.SetFloat("volume", 0.25f);
                Prefs.SetString("name", "小明 \"quoted\"");
                first.Step();
            }
            using var second = new TestEngine(data);
            Assert.Equal(1, Prefs.GetInt("KIVA_LOG_VIEW_SWITCH"));
            Assert.Equal(0.25f, Prefs.GetFloat("volume"));
            Assert.Equal("小明 \"quoted\"", Prefs.GetString("name"));
            Assert.True(Prefs.HasKey("name"));
            Prefs.DeleteKey("name");
            Assert.False(Prefs.HasKey("name"));
            Assert.Equal("fallback", Prefs.GetString("name", "fallback"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void ValuesOfAnotherTypeAnswerTheDefault()
    {
        var dir = Directory.CreateTempSubdirectory("kiva-settings-").FullName;
        try
        {
            var store = new SettingsStore(Path.Combine(dir, "s.json"));
            store.SetString("k", "text");
            // A stored value of another type counts as missing: text read as an int gives 7, and
            // 1.5 read as an int gives 3 instead of being rounded. An int read as a float is the
            // exception and converts, 4 to 4.0.
            Assert.Equal(7, store.GetInt("k", 7));
            store.SetFloat("f", 1.5f);
            Assert.Equal(3, store.GetInt("f", 3));
            store.SetInt("i", 4);
            Assert.Equal(4f, store.GetFloat("i"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The cases are broken syntax, a key repeated within a section, a repeated section, a value of
    /// the wrong type and a root that isn't an object. Several are valid JSON syntax, so parsing
    /// alone would not reject them.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": 1, broken")]
    [InlineData("{ \"ints\": { \"a\": 1, \"a\": 2 } }")]
    [InlineData("{ \"ints\": { \"a\": 1 }, \"ints\": {} }")]
    [InlineData("{ \"ints\": { \"a\": \"one\" } }")]
    [InlineData("[1, 2]")]
    public void DamagedFileIsKeptAsideReportedAndTheStoreStartsEmpty(string damaged)
    {
        var dir = Directory.CreateTempSubdirectory("kiva-settings-").FullName;
        try
        {
            var path = Path.Combine(dir, "settings.json");
            File.WriteAllText(path, damaged);
            var errors = new List<string>();
            void Capture(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
            // Subscribed before the store is created, because the damage is found and reported
            // inside the constructor.
            Log.MessageReceived += Capture;
            SettingsStore store;
            try
            {
                store = new SettingsStore(path);
            }
            finally
            {
                Log.MessageReceived -= Capture;
            }
            Assert.False(store.HasKey("a"));
            var aside = Directory.GetFiles(dir, "settings.json.damaged-*");
            Assert.Single(aside);
            // The copy must match the damaged text exactly, so nothing the user had is lost.
            Assert.Equal(damaged, File.ReadAllText(aside[0]));
            Assert.Contains(errors, m => m.Contains("damaged"));
            // The store stays usable after the damage, and a save puts a readable file back at the
            // original path.
            store.SetInt("b", 2);
            Assert.True(store.Save());
            Assert.Equal(2, new SettingsStore(path).GetInt("b"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsWithoutAJsonNumberAreSavedAndReadBack(float value)
    {
        var dir = Directory.CreateTempSubdirectory("kiva-settings-").FullName;
        try
        {
            var path = Path.Combine(dir, "settings.json");
            var store = new SettingsStore(path);
            store.SetFloat("volume", value);
            store.SetInt("kept", 7);
            Assert.True(store.Save());
            var again = new SettingsStore(path);
            // NaN passes here because Assert.Equal compares with Equals, under which NaN equals
            // itself, unlike with ==.
            Assert.Equal(value, again.GetFloat("volume"));
            Assert.Equal(7, again.GetInt("kept"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AFloatTooLargeForItsTypeIsReadAndSavedAgain()
    {
        var dir = Directory.CreateTempSubdirectory("kiva-settings-").FullName;
        try
        {
            var path = Path.Combine(dir, "settings.json");
            // 1e40 lies beyond the largest float, about 3.4e38, though it is a valid JSON number.
            // It must not make the file count as damaged, which would lose "kept" as well.
            File.WriteAllText(path, "{ \"floats\": { \"zoom\": 1e40 }, \"ints\": { \"kept\": 7 } }");
            var store = new SettingsStore(path);
            store.SetInt("other", 1);
            Assert.True(store.Save());
            Assert.Equal(7, new SettingsStore(path).GetInt("kept"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
