using _Scripts.Logic.Config;
using Kiva.Servers.AppServer.Storage;

namespace Kiva.Module.Tests.AvatarModule.rig;

/// <summary>Fills the outfit and suit tables from the app server's seed, as the pages get them, with any further
/// rows (JSON objects) a test needs.</summary>
public static class AvatarTables
{
    public static void Fill(string[]? moreOutfits = null, string[]? moreSuits = null)
    {
        var tables = SeedFiles.Tables();
        OutfitConfig.Reset();
        SuitConfig.Reset();
        OutfitConfig.Deserialize(With(tables[OutfitConfig.TableName], moreOutfits));
        SuitConfig.Deserialize(With(tables[SuitConfig.TableName], moreSuits));
    }

    private static string With(string table, string[]? rows) =>
        rows is null ? table : table.TrimEnd().TrimEnd(']') + "," + string.Join(",", rows) + "]";
}
