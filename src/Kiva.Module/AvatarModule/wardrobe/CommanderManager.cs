using Infrastructure;

namespace AvatarModule.Scripts;

/// <summary>
/// The wardrobe's undo and redo history: at most six avatar states, oldest first, and the one the avatar shows.
/// Moving through it applies a state and never records one.
/// </summary>
public sealed class CommanderManager : SingletonPersistent<CommanderManager>
{
    public const int MaxStates = 6;

    public readonly List<Command> list = new();

    public int _pointer;

    public void Clear()
    {
        list.Clear();
        _pointer = 0;
    }

    public void AddCommand(Command entry)
    {
        if (list.Count > 0) list.RemoveRange(_pointer + 1, list.Count - _pointer - 1);
        list.Add(entry);
        if (list.Count > MaxStates) list.RemoveRange(0, list.Count - MaxStates);
        _pointer = list.Count - 1;
    }

    /// <summary>Records what the wardrobe's avatar wears now.</summary>
    public void PushSaveDataCommand()
    {
        if (ChangeOutfitController.Current?.equipmentMgr is { } rig) AddCommand(new Command(rig.saveData));
    }

    public void Undo()
    {
        if (_pointer == 0) return;
        _pointer--;
        list[_pointer].Execute();
        Debugger.Log("执行撤回到: " + _pointer);
    }

    /// <summary>Redo; an empty history has nothing to redo.</summary>
    public void Execute()
    {
        if (Empty() || IsLast()) return;
        _pointer++;
        list[_pointer].Execute();
        Debugger.Log("执行前进到: " + _pointer);
    }

    public bool Empty() => list.Count == 0;

    public bool IsFirst() => _pointer == 0;

    public bool IsLast() => list.Count == _pointer + 1;
}
