using Kiva.Engine;

namespace NativeBridge;

/// <summary>The scene object the host addresses its pushes to; it keeps itself alive across scene loads.</summary>
public sealed class NativeBridge : Behaviour
{
    /// <summary>The object's name, which the host uses to address pushes.</summary>
    public const string ObjectName = "NativeBridge";

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    public void ReceiveDataFromPlatform(string json) => NativeDataManager.Instance.ReceiveDataFromPlatform(json);
}
