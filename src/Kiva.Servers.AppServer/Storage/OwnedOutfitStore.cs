namespace Kiva.Servers.AppServer.Storage;

/// <summary>The outfits a user owns, each permanent (dead time 0) or until a moment in milliseconds.</summary>
public sealed class OwnedOutfitStore(AppDatabase db)
{
    public sealed record Owned(int Id, long PublishTime, long DeadTime, int ActiveType);

    public List<Owned> List(long uid)
    {
        using var c = db.Open();
        return AppDatabase.Query(c,
            "SELECT outfit_id, publish_time, dead_time, active_type FROM owned_outfit WHERE uid = $uid ORDER BY rowid",
            r => new Owned(r.GetInt32(0), r.GetInt64(1), r.GetInt64(2), r.GetInt32(3)), ("$uid", uid));
    }
}
