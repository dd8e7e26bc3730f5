using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.Android;

namespace Common.Util;

/// <summary>Display figures read through the Android activity.</summary>
public static class ScreenUtil
{
    /// <summary>A device whose reported density is wrong; its true horizontal density.</summary>
    private const string MisreportingModel = "HUAWEI JDN-W09";
    private const float MisreportingModelDpi = 284.859f;

    public static float GetDPI() => GetAndroidDPI();

    public static float GetAndroidDPI()
    {
        var metrics = new DisplayMetrics();
        AndroidDevice.Current.CurrentActivity.Display.GetMetrics(metrics);
        return App.DeviceModel == MisreportingModel ? MisreportingModelDpi : metrics.Xdpi;
    }

    public static Vector2 GetRealScreenSize()
    {
        var (x, y) = AndroidDevice.Current.CurrentActivity.Display.GetRealSize();
        return new Vector2(x, y);
    }
}
