/*
 * Checks how the config loader picks the tables to ask for, fills them and reports back, with a
 * real app server behind the bridge. The local Load helper runs a loader inside the module and
 * returns the pair passed to its callback. Tests then look at the static tables, at the table
 * names in the last relayed request and at the module's log. Tables that already hold data are
 * left out of a request, so what a test loads first decides what the next load asks for.
 */
using _Scripts.Logic.Config;
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Kiva.Servers.AppServer;
using Net.Http;

namespace Kiva.Module.Tests.shell.config;

/// <summary>The loader against the real app server, through the bridge and the host's relay.</summary>
public sealed class GlobalConfigTests : ConfigTableFixture
{
    private readonly ModuleWithAppServer _m = new();

    public override void Dispose()
    {
        // The module and server stop before the base class empties the tables, so no late reply
        // can fill them again.
        _m.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The callback must have run by the time _m.Call returns. If it has not, the test fails with a
    /// clear message instead of a null error.
    /// </summary>
    private (bool Ok, string Msg) Load(Action<Action<bool, string>> loader)
    {
        (bool, string)? answer = null;
        _m.Call(() => loader((ok, msg) => answer = (ok, msg)));
        return answer ?? throw new Xunit.Sdk.XunitException("the loader did not answer");
    }

    /// <summary>
    /// Counts calls by the line logged for each send. The prefix has to match that text exactly,
    /// with action as the first JSON member.
    /// </summary>
    private int RelayedCalls() => _m.Module.Logs.Messages(LogLevel.Info)
        .Count(m => m.StartsWith(">>>>>>>SendDataToPlatform>>>>>: {\"action\":\"network_mapi\"", StringComparison.Ordinal));

    private List<string?> AskedTables() =>
        _m.LastRelayData().GetProperty("params").GetProperty("tables").EnumerateArray().Select(t => t.GetString()).ToList();

    [Fact]
    public void The_avatar_set_loads_and_later_answers_at_once_without_a_call()
    {
        Assert.Equal((true, "success"), Load(GlobalConfig.LoadAvatarEquipAndActionConfig));
        Assert.Equal(["3da_equipment", "3da_suit", "3da_action", "3da_action_prop", "3da_active"], AskedTables());
        Assert.True(OutfitConfig.IsHasData() && SuitConfig.IsHasData() && AnimationConfig.IsHasData() && DressActiveConfig.IsHasData());
        Assert.NotNull(OutfitConfig.GetData(10004));

        var calls = RelayedCalls();
        (bool, string)? answer = null;
        // Called directly and not through Load, so the answer must be there when the loader
        // returns. Its message is empty, where a load that called the server says "success".
        GlobalConfig.LoadAvatarEquipAndActionConfig((ok, msg) => answer = (ok, msg));
        Assert.Equal((true, ""), answer);
        // Gives a call that was wrongly queued time to be sent before the calls are counted.
        _m.Module.Settle();
        Assert.Equal(calls, RelayedCalls());
    }

    [Fact]
    public void The_home_set_asks_only_its_own_tables_once_the_avatar_tables_are_held()
    {
        // Fills the outfit, suit, action, prop and activity tables, which leaves three tables for
        // the home set to ask for.
        Load(GlobalConfig.LoadAvatarEquipAndActionConfig);
        Assert.Equal((true, "success"), Load(GlobalConfig.LoadHomePageConfig));
        Assert.Equal(["3da_action_group", "3da_home_pos", "3da_avatar_constant"], AskedTables());
        Assert.Equal(6, HomePagePosConfig.GetData(0)!.GetPosList().Count);
        Assert.Equal(6, AnimationGroupConfig.GetRandomGroupConfigData().Count);
        Assert.Equal((10, 50), GlobalConstantConfig.GetRegisterAgeRange());
    }

    [Fact]
    public void The_constants_set_asks_the_constants_and_the_outfits()
    {
        Assert.Equal((true, "success"), Load(GlobalConfig.LoadConstantConfigData));
        Assert.Equal(["3da_avatar_constant", "3da_equipment"], AskedTables());
        Assert.Equal(1, GlobalConstantConfig.GetAndroidResVer());
        Assert.Equal(["今天也要元气满满", "想出去走走", "在听歌", "摸鱼中", "求组队"], GlobalConstantConfig.GetRandomState());
    }

    [Fact]
    public void A_reply_without_an_asked_table_leaves_it_empty_and_still_succeeds()
    {
        Assert.Equal((true, "success"), Load(cb => GlobalConfig.OnLoadConfig(["3da_suit", "3da_unknown"], cb)));
        Assert.True(SuitConfig.IsHasData());
        Assert.False(OutfitConfig.IsHasData());
    }

    [Fact]
    public void A_failed_call_answers_false_with_the_servers_message_and_logs_it()
    {
        // The rule spoils the first load only. The last line loads again and succeeds, so a failed
        // call must leave the loader ready for another try.
        _m.Server.Failures.Set(new FailureRule(HttpId.GetAvatarConfigId, FailureMode.Fail, 1));
        Assert.Equal((false, "服务繁忙，请稍后再试"), Load(GlobalConfig.LoadConstantConfigData));
        Assert.Contains("config error:服务繁忙，请稍后再试", _m.Module.Logs.Messages(LogLevel.Error));
        Assert.False(GlobalConstantConfig.IsHasData());
        Assert.Equal((true, "success"), Load(GlobalConfig.LoadConstantConfigData));
    }

    [Fact]
    public void A_table_that_fails_stops_the_walk_and_the_tables_before_it_keep_their_rows()
    {
        // Parsed in the order outfits, suits, actions: a repeated suit id stops the walk before the actions.
        SuitConfig.Reset();
        var tables = _m.Server.Services.Tables;
        var suits = tables.Get(["3da_suit"])["3da_suit"];
        // Gives the second suit the id of the first. The replacement works only while the served
        // text has a space after the colon, and it also alters longer ids that begin with 2.
        tables.Install(new Dictionary<string, string> { ["3da_suit"] = suits.Replace("\"id\": 2", "\"id\": 1") });

        var (ok, _) = Load(GlobalConfig.LoadAvatarEquipAndActionConfig);

        // The failure reaches the caller as false and is not thrown through the loader.
        Assert.False(ok);
        Assert.True(OutfitConfig.IsHasData());
        Assert.False(SuitConfig.IsHasData() || AnimationConfig.IsHasData());
        Assert.Contains(_m.Module.Logs.Messages(LogLevel.Error), m => m.StartsWith("Failed to convert to OnLoadConfig\n: ", StringComparison.Ordinal));
    }
}
