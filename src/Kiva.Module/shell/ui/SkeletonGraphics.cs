using Kiva.Engine;

namespace _Scripts.Logic.UI;

/// <summary>Gives the 2D animation graphics of the shell's views their data and default material from the built-in resources.</summary>
public static class SkeletonGraphics
{
    public const string LoadingPath = "Spines/Loading/loading_SkeletonData";
    public const string MascotPath = "Spines/Morvi/morvi_SkeletonData";
    public const string DefaultMaterialPath = "Materials/SkeletonGraphicDefault";

    public static void SetUp(SkeletonGraphic? graphic, string dataPath)
    {
        if (!graphic.Alive()) return;
        graphic!.SkeletonData = Resources.Load<SkeletonData>(dataPath);
        graphic.Material = Resources.Load<Material>(DefaultMaterialPath);
        graphic.Initialize();
    }
}
