using System.Numerics;
using AvatarModule.Scripts.Model;
using Battle.Lobby;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace Battle.Profile;

/// <summary>
/// Stands a battle avatar in a default outfit where its own object is: the avatar is made beside it (lower, turned
/// towards the middle) and the placeholder object is hidden.
/// </summary>
[TemplateComponent]
public sealed class UserController : Behaviour
{
    public static readonly IReadOnlyDictionary<string, string> DefaultOutfit = new Dictionary<string, string>
    {
        ["OverallSlot"] = "0",
        ["HairSlot"] = "11815",
        ["ClothSlot"] = "11811",
        ["PantSlot"] = "11812",
        ["ShoesSlot"] = "11758",
        ["FaceSlot"] = "10004",
        ["SkinColor"] = "",
        ["CharmSlot"] = "11753",
        ["BodyUrl"] = "",
    };

    /// <summary>The avatar made; none until the first frame, or when the template is not built in.</summary>
    public GameObject? Avatar { get; private set; }

    protected override void Start()
    {
        if (Resources.Load<GameObject>(BattleStage.AvatarModelPath) is not { } template) return;
        var own = Transform;
        Avatar = EngineObject.Instantiate(template, own.Parent);
        Avatar.Transform.Position = own.Position with { Y = own.Position.Y * 0.3f };
        Avatar.Transform.Rotation = MathX.AngleAxis(own.Rotation.Y < 0 ? 120f : -120f, Vector3.UnitY);
        GameObject.SetActive(false);
        var description = new CustomizeObject();
        description.ConvertFromJsonData(DefaultOutfit);
        AvatarDress.Wear(Avatar, description);
    }

    public void InitRoleAnimation()
    {
        if (Avatar is not null) AvatarDress.Dance(Avatar, AvatarDress.Idle);
    }
}
