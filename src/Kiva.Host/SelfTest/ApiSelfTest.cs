/*
 * Checks the server calls as a chain in which one call is under way at a time. Start waits for the
 * session config, queues the steps and calls Next, which takes one step, runs it and calls itself
 * again from that step's reply. Run keeps the engine stepping meanwhile, because replies are
 * handled between frames. Steps hand results on through fields, so their order matters: the avatar
 * read is the one saved, and the battle record supplies the id for the battle result.
 */
using System.Text.Json;
using _Scripts.Logic;
using _Scripts.Logic.Config;
using AvatarModule.Scripts.Model;
using Kiva.Engine;
using Logic.UI.Morvi;
using NativeBridge;
using Net.Http;

namespace Kiva.Host.SelfTest;

/// <summary>
/// Calls every app-server endpoint the module uses, one after another, through the module's own calls, the
/// bridge and the host's relay, and prints one line per call with its code. Run by "--selftest api".
/// </summary>
public sealed class ApiSelfTest(TextWriter output)
{
    /// <summary>
    /// Id only labels the printed line. Run must call its callback exactly once: without that call
    /// the chain stops, and a second one would start two steps side by side.
    /// </summary>
    private sealed record Step(int Id, Action<Action<string?, string?>> Run);

    private readonly Queue<Step> _steps = new();
    /// <summary>
    /// Set by the battle record step; stays 0 when the list is empty or its first id is not a
    /// number.
    /// </summary>
    private long _battleId;
    private CustomizeObject _avatar = new();
    private string _uid = HostOptions.DefaultUser;

    /// <summary>
    /// Turns true only when the queue is empty; a failed call is counted and the chain goes on.
    /// </summary>
    public bool Done { get; private set; }

    public int Failures { get; private set; }

    public int Calls { get; private set; }

    /// <summary>Starts once the module holds its session config; every reply starts the next call.</summary>
    public void Start()
    {
        CPManager.Instance.GetGameConfigFromApp(_ =>
        {
            _uid = PlayerDataManager.Instance.PlayerGameConfig?.uid ?? _uid;
            // Enumerating here only builds the delegates. Nothing is sent until Next runs a step,
            // so each step sees the field values of that moment.
            foreach (var step in Steps()) _steps.Enqueue(step);
            Next();
        });
    }

    private void Next()
    {
        if (!_steps.TryDequeue(out var step))
        {
            output.WriteLine($"{Calls} calls, {Failures} failed");
            Done = true;
            return;
        }
        step.Run((code, msg) =>
        {
            Calls++;
            // Compared as text, so a null code or a word such as "failed" counts as a failure too.
            if (code != HttpResult.SuccessCode) Failures++;
            output.WriteLine($"{step.Id} {HttpId.GetHttpApi(step.Id)} {code} {msg}");
            // A step that replies at once makes Next nest inside itself, at most as deep as there
            // are queued steps.
            Next();
        });
    }

    private static Action<HttpResult> Reply(Action<string?, string?> done) => r => done(r.code, r.msg);

    private IEnumerable<Step> Steps()
    {
        // Stands in the printed line for calls whose success callback brings no code of its own.
        const string ok = HttpResult.SuccessCode;
        yield return new(HttpId.RegisterTags, d => Mapi.GetRegisterTags(["ACG通吃", "学生党"], Reply(d)));
        // Counts as one call although it asks for eight tables; the outfit count is read in the
        // callback, once loading has ended.
        yield return new(HttpId.GetAvatarConfigId, d => GlobalConfig.OnLoadConfig(
            [GlobalConfig.Equipment, GlobalConfig.Suit, GlobalConfig.DressActive, GlobalConfig.HomePageAction,
             GlobalConfig.HomePageActionProp, GlobalConfig.HomePageActionGroup, GlobalConfig.HomePagePos, GlobalConfig.AvatarConstant],
            (success, msg) => d(success ? ok : "tables unreadable", $"{OutfitConfig.dict.Count} outfits {msg}")));
        yield return new(HttpId.TagsAvatar, d => Mapi.GetInitOutfit(
            new Dictionary<string, object> { ["sex"] = "1", ["str"] = new[] { "ACG通吃" }, ["age"] = "0" }, Reply(d)));
        // Needs rows "1" and "4" in MorviConfig.
        yield return new(HttpId.Match, d => Mapi.GetMatchUserId(0, [MorviConfig.Data["1"].TagId, MorviConfig.Data["4"].TagId], Reply(d)));
        yield return new(HttpId.GetInfo, d => Mapi.GetAvatarInfo(r =>
        {
            // Only a JSON object replaces _avatar, and a conversion that gives null keeps the one
            // held.
            if (ReplyPayload.Member(r.result, "content") is { ValueKind: JsonValueKind.Object } content)
                _avatar = (CustomizeObject?)BridgeJson.Convert(content, typeof(CustomizeObject)) ?? _avatar;
            d(r.code, r.msg);
        }));
        // Saves back what it read, so the check leaves the user's avatar as it was.
        yield return new(HttpId.SaveAvatarLogin, d => Mapi.PostSaveDataUid(_avatar, Reply(d)));
        yield return new(HttpId.DressList, d => Mapi.GetAvatarAvailableOutfit(Reply(d)));
        yield return new(HttpId.GetAquareAvatars, d => Mapi.GetSquareAvatarData(
            [new() { key = "gender", value = "2" }, new() { key = "update", value = "2" }],
            list => d(ok, $"{list.Count} avatars"), msg => d("failed", msg)));
        yield return new(HttpId.GetUserInfoByUids, d => Mapi.GetUserInfoByUids(["100002"], list => d(ok, $"{list.Count} users"), msg => d("failed", msg)));
        yield return new(HttpId.SeneImMessage, d => Mapi.SendImMessage(
            new Mapi.ImMessageParas { toUid = "100002", fromUid = _uid, active = true, content = "自检消息" },
            () => d(ok, "sent"), r => d(r.code, r.msg)));
        yield return new(HttpId.GetFightHomeInfo, d => Mapi.GetFightHomeUserInfo(Reply(d)));
        yield return new(HttpId.GetGumloCombatProps, d => Mapi.GetGumloCombatProps(_ => d(ok, "props"), msg => d("failed", msg)));
        yield return new(HttpId.GetFightBattleRecord, d => Mapi.GetFightBattleRecord(r =>
        {
            // Takes the first entry only; its battleId has to be present and a JSON string, since
            // GetString raises on a number.
            if (ReplyPayload.Member(r.result, "list") is { ValueKind: JsonValueKind.Array } list && list.GetArrayLength() > 0
                && long.TryParse(list[0].GetProperty("battleId").GetString(), out var id)) _battleId = id;
            d(r.code, r.msg);
        }, _uid, 1, 10));
        // Must stay behind the record step: _battleId is read when this delegate runs, not when
        // the steps are queued.
        yield return new(HttpId.GetFightBattleResult, d => Mapi.GetFightBattleResult(Reply(d), _battleId));
        yield return new(HttpId.FollowUser, d => Mapi.FollowUser(Reply(d), "100002"));
        yield return new(HttpId.UserhasBeFollow, d => Mapi.UserhasBeFollow(Reply(d), ["100002"]));
        yield return new(HttpId.getFightUserPage, d => Mapi.getFightUserPage(Reply(d)));
        yield return new(HttpId.GetFightBattleRank, d => Mapi.GetFightBattleRank(Reply(d), _uid, 1, 10));
        yield return new(HttpId.GetFightWsDomain, d => Mapi.GetFightWsDomain(Reply(d)));
        yield return new(HttpId.GetFightBattleAchievementRank, d => Mapi.GetFightBattleAchievementRank(Reply(d), _uid, 1, 10));
        yield return new(HttpId.GetFightBattleRankDesc, d => Mapi.GetFightBattleRankDesc(Reply(d)));
    }

    /// <summary>Runs the check on a started engine with the host in place: frames are stepped while the host's
    /// thread answers. Returns the process exit code.</summary>
    public int Run(GameEngine engine, DesktopHost host, int maxFrames = 3000)
    {
        Start();
        // The frame limit ends a run in which some reply never arrives; Done is then still false
        // and the exit code is 1.
        for (var frame = 0; !Done && frame < maxFrames; frame++)
        {
            host.WaitForReplies(TimeSpan.FromSeconds(20));
            engine.Step();
        }
        if (!Done) output.WriteLine("the self-check did not finish");
        return Done && Failures == 0 ? 0 : 1;
    }
}
