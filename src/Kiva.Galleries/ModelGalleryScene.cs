using System.Numerics;
using _Scripts.Logic.Config;
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using Kiva.Engine;
using Logic.Assets;

namespace Kiva.Galleries;

/// <summary>
/// The avatar gallery: three avatars from the template "Prefabs/Model/AvatarCustom", dressed through the rig from
/// descriptions by address (the default placeholder outfit, long hair with the pleated skirt, the street suit),
/// playing clips through the clip player; every 5 s the middle one changes outfit and all three change clip.
/// A close-up camera draws the middle avatar into a picture in the corner. Needs the content server (the host
/// starts one for this scene). The set is the scene template "Scenes/Galleries/ModelGallery".
/// </summary>
public sealed class ModelGalleryScene : IGalleryScene
{
    public const string SceneName = "ModelGallery";

    /// <summary>The version folder of the content server the gallery's addresses are read from: the host points
    /// the engine's content service at it before the scene loads.</summary>
    public const string ContentVersion = "1";

    public string Name => SceneName;

    public string TemplatePath => "Scenes/Galleries/ModelGallery";

    public void Build(Scene scene)
    {
        foreach (var (name, text) in Kiva.Servers.AppServer.Storage.SeedFiles.Tables())
        {
            if (name == OutfitConfig.TableName) OutfitConfig.Deserialize(text);
            else if (name == SuitConfig.TableName) SuitConfig.Deserialize(text);
        }
        AssetManager.CreateObject();

        var template = Resources.Load<GameObject>("Prefabs/Model/AvatarCustom") ?? throw new InvalidOperationException("the avatar template did not load");
        var looks = new[]
        {
            Look(d => d.Fake()),
            Look(d => { d.HairSlot = "10042"; d.ClothSlot = "10023"; d.PantSlot = "10032"; d.ShoesSlot = "10062"; d.FaceSlot = "10003"; }),
            Look(d => { d.HairSlot = "10008"; d.ClothSlot = "10021"; d.PantSlot = "10031"; d.ShoesSlot = "10061"; d.CharmSlot = "10072"; d.FaceSlot = "10001"; }),
            Look(d => { d.HairSlot = "10043"; d.OverallSlot = "10051"; d.ShoesSlot = "10061"; d.CharmSlot = "10071"; d.FaceSlot = "10002"; }),
            Look(d => { d.HairSlot = "10041"; d.ClothSlot = "10022"; d.PantSlot = "10007"; d.ShoesSlot = "10062"; d.CharmSlot = "10073"; }),
            Look(d => { d.HairSlot = "10008"; d.OverallSlot = "10052"; d.ShoesSlot = "10061"; d.FaceSlot = "10004"; }),
        };
        var avatars = new List<EquipmentManager>();
        foreach (var x in new[] { -0.62f, 0f, 0.62f })
        {
            var avatar = EngineObject.Instantiate(template);
            avatar.Transform.Position = new Vector3(x, 0, 0);
            avatar.Transform.Rotation = MathX.Euler(0, -x * 18, 0);
            avatars.Add(avatar.GetComponent<EquipmentManager>()!);
        }
        avatars[0].GameObject.Name = "AvatarDefault";
        avatars[1].GameObject.Name = "AvatarCycling";
        avatars[2].GameObject.Name = "AvatarSuit";

        var preview = new GameObject("Preview Camera");
        var previewCam = preview.AddComponent<Camera>();
        previewCam.TargetTexture = new RenderTexture(360, 360);
        previewCam.BackgroundColor = new Color(1f, 0.95f, 0.86f);
        previewCam.FieldOfView = 24;
        previewCam.Depth = -1;
        preview.Transform.Position = new Vector3(0, 0.98f, -1.5f);
        preview.Transform.LookAt(new Vector3(0, 0.9f, 0));

        new GameObject("Director").AddComponent<GalleryDirector>().Set(avatars, looks, previewCam.TargetTexture);
    }

    private static CustomizeObject Look(Action<CustomizeObject> dress)
    {
        var d = new CustomizeObject();
        dress(d);
        return d;
    }
}
