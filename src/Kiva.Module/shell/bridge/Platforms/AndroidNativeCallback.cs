using Kiva.Engine;

namespace NativeBridge.Platforms;

/// <summary>The callback proxy handed to the host with each request.</summary>
public sealed class AndroidNativeCallback : IntergrationInterface
{
    public Action<string>? OnCallback;

    public void NativeCallback(string text) => OnCallback?.Invoke(text);

    public void NativeCallback(int code) => Log.Info("NativeCallback: " + code);
}
