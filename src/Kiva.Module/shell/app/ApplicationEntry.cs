using _Scripts.Logic;
using Common.Util;
using Kiva.Engine;
using NativeBridge.Logics;

namespace Logic.Applications;

/// <summary>Sets the module up once, when the first scene wakes: frame rate, screen, rotations and the system bars.</summary>
public sealed class ApplicationEntry : Behaviour
{
    protected override void Awake()
    {
        Log.Info("=====>ApplicationEntry  Init");
        App.TargetFrameRate = ApplicationConfig.FRAME_RATE;
        App.ScreenNeverSleeps = true;
        OrientationUtil.SetupPortraitOrientation();
        CPManager.Instance.ShowStatusBar(false, NavbarType.Night);
    }
}
