using AvatarModule.Scripts.Model;

namespace AvatarModule.Scripts;

/// <summary>One recorded avatar state of the undo history: a private copy of the slots and the skin tint.</summary>
public sealed class Command
{
    private readonly CustomizeObject? _customizeObject;

    public Command(CustomizeObject? source)
    {
        if (source is not null) _customizeObject = new CustomizeObject(source);
    }

    /// <summary>The recorded state; a copy, so the caller cannot change the history through it.</summary>
    public CustomizeObject? State => _customizeObject is null ? null : new CustomizeObject(_customizeObject);

    /// <summary>Puts the recorded state on the wardrobe's avatar.</summary>
    public void Execute()
    {
        if (_customizeObject is null) return;
        ChangeOutfitController.Current?.UpdateBySaveData(new CustomizeObject(_customizeObject));
    }
}
