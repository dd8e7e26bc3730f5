namespace NativeBridge.Platforms;

/// <summary>The host's callback interface: the host calls it, on a thread of its choosing, with the reply.</summary>
public interface IntergrationInterface
{
    void NativeCallback(string text);

    void NativeCallback(int code);
}
