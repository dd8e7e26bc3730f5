using Kiva.BattleArt;
using Kiva.BattleArt.Fight;

// Writes the battle pages' pictures and sounds under the resources folder given (the module's by default), and
// the props' icons under the app server's seed (or the second folder given).
ArtFiles.Write(args.Take(1).ToArray(), BattleArtwork.All().Concat(FightArtwork.All()));
return ArtFiles.Write([args.Length > 1 ? args[1] : Path.Combine(ArtFiles.FindRepoRoot(), "src", "Kiva.Servers.AppServer", "Seed")], FightArtwork.PropIconFiles());
