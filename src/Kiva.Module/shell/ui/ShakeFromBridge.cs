using Kiva.Engine;
using NativeBridge.Logics;
using Observers;
using Observers.Interfaces;

namespace _Scripts.Logic.UI;

/// <summary>Keeps a listener on the host's shake push for the whole run; the match page reacts to it with its own.</summary>
public sealed class ShakeFromBridge : Behaviour
{
    private const string ShakeNote = nameof(ShakeBridgeRespone);

    protected override void Awake() => Facade.Instance?.RegisterObserver(ShakeNote, OnShake);

    protected override void OnDestroy() => Facade.Instance?.RemoveObserver(ShakeNote, OnShake);

    private static bool OnShake(INotification note) => true;
}
