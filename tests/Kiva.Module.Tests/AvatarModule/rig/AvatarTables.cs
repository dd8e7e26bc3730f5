using _Scripts.Logic.Config;
using Kiva.Servers.AppServer.Storage;

namespace Kiva.Module.Tests.AvatarModule.rig;

/// <summary>Fills the outfit and suit tables from the app server's seed, as the pages get them.</summary>
public static class AvatarTables
{
    public static void Fill()
    {
        var tables = SeedFiles.Tables();
        OutfitConfig.Deserialize(tables[OutfitConfig.TableName]);
        SuitConfig.Deserialize(tables[SuitConfig.TableName]);
    }
}
