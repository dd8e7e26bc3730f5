/*
 * Checks how the registration answers are kept as JSON text under one Prefs key and read back into
 * UserData. The tests either save through the controller and inspect the stored text, or put raw
 * text in the store with Loaded and look at what LoadData makes of it. The controller is a
 * singleton whose data outlives a load, so several tests fill it first to show that old values do
 * not survive. LogCapture holds the errors that unreadable text must leave behind.
 */
using System.Text.Json;
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Logic.Applications;
using Logic.UI.Register.Controller;
using static Logic.UI.Register.Controller.RegisterProfilesController;

namespace Kiva.Module.Tests.register.flow;

public sealed class RegisterProfilesControllerTests : IDisposable
{
    private readonly ModuleTestEngine t = new();
    private readonly LogCapture logs = new();

    public void Dispose()
    {
        logs.Dispose();
        t.Dispose();
    }

    private static RegisterProfilesController Answers => RegisterProfilesController.Instance;

    /// <summary>
    /// Writes past the controller straight into the store, so any text can be tried, even text the
    /// controller would not save itself.
    /// </summary>
    private static RegisterData Loaded(string saved)
    {
        Prefs.SetString(RegisterDataKey, saved);
        Answers.LoadData();
        return Answers.UserData;
    }

    [Fact]
    public void EveryAnswerIsSavedAtOnceAndReadBackAfterARestart()
    {
        Answers.LoadData();
        Answers.SaveStep(4);
        Answers.SaveSex(SexEnum.Male);
        Answers.SaveNickname("小明 \"✨\\");
        Answers.SaveBirthDay(2004, 6, 15, 10, 50);
        Answers.SaveTags(["3", "7", "12"], new Dictionary<string, int> { ["三坑文化爱好者"] = 1003 });
        Answers.SaveRegisterEndData(1_700_000_000, 42);
        // Empties the memory copy, so that the values compared below can only have come from the
        // store.
        Answers.UserData.Reset();

        using var again = t.Restart();
        Answers.LoadData();

        var d = Answers.UserData;
        Assert.Equal((4, SexEnum.Male, "小明 \"✨\\"), (d.Step, d.Sex, d.Nickname));
        Assert.Equal((2004, 6, 15, 10, 50), (d.Birthday.year, d.Birthday.month, d.Birthday.day, d.Birthday.minAge, d.Birthday.maxAge));
        // Three saved tags still give ten slots, the unused ones being empty strings and not null.
        Assert.Equal(["3", "7", "12", "", "", "", "", "", "", ""], d.LocalMembersIds);
        Assert.Equal(1003, d.RemoteMemberTags["三坑文化爱好者"]);
        Assert.Equal((1_700_000_000L, 42L), (d.EndData.registerTimeStamp, d.EndData.registerNo));
    }

    [Fact]
    public void TheSavedTextHasTheMembersInOrderWithTheSexAsANumber()
    {
        Answers.LoadData();
        Answers.SaveSex(SexEnum.Female);
        using var doc = JsonDocument.Parse(Prefs.GetString(RegisterDataKey));
        // Compares names in order as well as presence, so reordering the members of the saved type
        // fails here.
        Assert.Equal(["Step", "Sex", "Nickname", "Birthday", "EndData", "LocalMembersIds", "RemoteMemberTags"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, doc.RootElement.GetProperty("Sex").GetInt32());
        Assert.Equal(["year", "month", "day", "minAge", "maxAge"], doc.RootElement.GetProperty("Birthday").EnumerateObject().Select(p => p.Name));
        Assert.Equal(["registerTimeStamp", "registerNo"], doc.RootElement.GetProperty("EndData").EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// The slots number ten whatever was saved: twelve ids lose the last two, four are filled up
    /// with six empty slots, a null becomes an empty slot in its place, and a missing list gives
    /// ten empty ones.
    /// </summary>
    [Theory]
    [InlineData("""{"LocalMembersIds":["1","2","3","4","5","6","7","8","9","10","11","12"]}""", "1,2,3,4,5,6,7,8,9,10")]
    [InlineData("""{"LocalMembersIds":["1","2","3","4"]}""", "1,2,3,4,,,,,,")]
    [InlineData("""{"LocalMembersIds":["1",null,"3"]}""", "1,,3,,,,,,,")]
    [InlineData("""{"Step":3}""", ",,,,,,,,,")]
    public void TheTagSlotsTakeTheSavedIdsUpToTen(string saved, string slots) =>
        Assert.Equal(slots, string.Join(",", Loaded(saved).LocalMembersIds));

    [Fact]
    public void ASavedRecordWithoutABirthdayLeavesTheDateUnchosen()
    {
        var d = Loaded("""{"Step":4,"Sex":2}""");
        Assert.Equal((4, SexEnum.Male), (d.Step, d.Sex));
        // An unchosen date is -1 in year, month and day, while the two ages are 0.
        Assert.Equal((-1, -1, -1, 0, 0), (d.Birthday.year, d.Birthday.month, d.Birthday.day, d.Birthday.minAge, d.Birthday.maxAge));
    }

    /// <summary>
    /// Covers text that is no JSON, a wrong value type, a cut-off object, null where an object
    /// belongs, half of a surrogate pair and an array at the root.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"Step":"four"}""")]
    [InlineData("""{"Step":4,"Sex":2""")]
    [InlineData("""{"Birthday":null}""")]
    [InlineData("""{"Nickname":"\uD800"}""")]
    [InlineData("[1,2,3]")]
    public void UnreadableAnswersCountAsNoneAndAreKeptInTheLog(string saved)
    {
        Answers.LoadData();
        // Puts an answer in memory first, so the Unknown expected below proves that a failed load
        // also clears what was there.
        Answers.SaveSex(SexEnum.Male);
        var d = Loaded(saved);
        Assert.Equal((0, SexEnum.Unknown, ""), (d.Step, d.Sex, d.Nickname));
        Assert.Contains(logs.Errors, e => e.Contains("could not be read") && e.Contains(saved));
    }

    [Fact]
    public void UnreadableAnswersInTheLogDoNotGiveTheDebugWordAway()
    {
        // The comma before the closing brace makes the text unreadable, which sends it to the
        // error log, where the word must be masked and the rest kept.
        Loaded("""{"Nickname":"my FernDaxo",}""");
        var line = Assert.Single(logs.Errors, e => e.Contains("could not be read"));
        Assert.DoesNotContain(ModuleSettings.DebugWord, line, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("my ***", line);
    }

    [Fact]
    public void ClearForgetsTheAnswersInMemoryAndInTheStore()
    {
        Answers.LoadData();
        Answers.SaveStep(5);
        Answers.SaveTags(["1", "2", "3"], new Dictionary<string, int> { ["ACG通吃"] = 7 });
        // Keeps a reference to the dictionary from before Clear. It must be empty afterwards, so
        // Clear has to empty that same object and not only put a new one in its place.
        var map = Answers.UserData.RemoteMemberTags;

        Answers.Clear();

        Assert.False(Prefs.HasKey(RegisterDataKey));
        Assert.Equal(0, Answers.UserData.Step);
        Assert.Empty(map);
        Answers.LoadData();
        Assert.Equal((0, SexEnum.Unknown), (Answers.UserData.Step, Answers.UserData.Sex));
        Assert.All(Answers.GetTags(), s => Assert.Equal("", s));
    }

    [Fact]
    public void NewServerIdsAreMergedAndOldOnesStay()
    {
        Answers.LoadData();
        Answers.SaveTags(["1"], new Dictionary<string, int> { ["ACG通吃"] = 7, ["学生党"] = 9 });
        Answers.SaveTags(["1", "4"], new Dictionary<string, int> { ["学生党"] = 11 });
        // The second save changes 学生党 from 9 to 11 and does not mention ACG通吃, which keeps its 7.
        Assert.Equal(new Dictionary<string, int> { ["ACG通吃"] = 7, ["学生党"] = 11 }, Answers.UserData.RemoteMemberTags);
    }
}
