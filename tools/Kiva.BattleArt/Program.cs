using Kiva.BattleArt;

// Writes the battle pages' pictures and sounds under the resources folder given (the module's by default).
return ArtFiles.Write(args, BattleArtwork.All());
