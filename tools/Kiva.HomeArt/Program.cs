using Kiva.BattleArt;
using Kiva.HomeArt;

// Writes the square's pictures under the resources folder given (the module's by default).
return ArtFiles.Write(args, HomeArtwork.All());
