using System.Globalization;
using _Scripts.Logic.Config;

namespace Kiva.Module.Tests.shell.config;

/// <summary>Empties every table before and after a test (they are filled once per process otherwise), and can
/// run a test under a desktop language that writes decimals with a comma.</summary>
public abstract class ConfigTableFixture : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    protected ConfigTableFixture() => ResetAll();

    public virtual void Dispose()
    {
        ResetAll();
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }

    protected static void UseGermanDesktop()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");
    }

    internal static void ResetAll()
    {
        OutfitConfig.Reset();
        SuitConfig.Reset();
        DressActiveConfig.Reset();
        AnimationConfig.Reset();
        AnimationPropConfig.Reset();
        AnimationGroupConfig.Reset();
        HomePagePosConfig.Reset();
        GlobalConstantConfig.Reset();
    }
}
