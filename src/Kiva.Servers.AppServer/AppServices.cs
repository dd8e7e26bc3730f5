using Kiva.Servers.AppServer.Auth;
using Kiva.Servers.AppServer.Storage;

namespace Kiva.Servers.AppServer;

/// <summary>Everything a call's handler may use: the stores, the tokens and what the server tells about itself.</summary>
public sealed class AppServices
{
    public AppServices(AppServerOptions options)
    {
        Options = options;
        Clock = options.Clock;
        Database = new AppDatabase(options.DataDir, options.Warn);
        Users = new UserStore(Database);
        MatchTags = new MatchTagStore(Database);
        Saved = new SavedItemStore(Database, Clock);
        Owned = new OwnedOutfitStore(Database);
        Social = new SocialStore(Database, Clock);
        Battles = new BattleStore(Database);
        Tables = new ConfigTableStore(Database);
        Failures = new FailureSwitch();
        BattleGateway = options.BattleGateway;
        foreach (var rule in options.Failures) Failures.Set(rule);
    }

    public AppServerOptions Options { get; }
    public TimeProvider Clock { get; }
    public AppDatabase Database { get; }
    public UserStore Users { get; }
    public MatchTagStore MatchTags { get; }
    public SavedItemStore Saved { get; }
    public OwnedOutfitStore Owned { get; }
    public SocialStore Social { get; }
    public BattleStore Battles { get; }
    public ConfigTableStore Tables { get; }
    public FailureSwitch Failures { get; }
    public SessionTokens Tokens { get; } = new();

    /// <summary>What API 40009 answers; a host that starts the battle server after this one sets it then.</summary>
    public string BattleGateway { get; set; }

    /// <summary>"http://127.0.0.1:port", known once the server listens.</summary>
    public string BaseAddress { get; set; } = "";

    /// <summary>Address of the generated picture of a user (or of a throwable item).</summary>
    public string PictureUrl(string kind, long id) => $"{BaseAddress}/pictures/{kind}/{id}.png";

    /// <summary>The user's own picture: the one saved with the avatar, else the generated one.</summary>
    public string UserPicture(long uid) => Saved.Text(uid, SavedItemStore.Url) is { Length: > 0 } url
        ? url
        : PictureUrl("user", uid);
}
