namespace _Scripts.Logic.Config;

/// <summary>How an action uses a prop.</summary>
public enum AnimType
{
    Normal = 1,
    NoMoveProp = 2,
    MovedProp = 3,
}

/// <summary>A row of "3da_action": an action, its clips, and the parallel ";" lists of its texts.</summary>
public sealed class AnimationData
{
    public int id;
    public string? name;
    public int isUsed;
    public string? icon;
    public string? iconV2;
    public int type;
    public int propId;
    public string? rotation;
    public int tag;
    public int order;
    public string? mainaction;
    public string? respondaction;
    public string? imstring;
    public string? imselfstring;
    public string? bulletTips;

    public bool IsPropAnimType() => type is (int)AnimType.NoMoveProp or (int)AnimType.MovedProp;
}

/// <summary>A row of "3da_action_prop": a prop's model and its own clips.</summary>
public sealed class AnimationPropData
{
    public int id;
    public string? name;
    public string? prefab;
    public string? mainaction;
    public string? respondaction;
}
