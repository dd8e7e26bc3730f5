using _Scripts.Logic;
using _Scripts.Logic.Config;
using Kiva.Engine;
using Kiva.Engine.Catalog;
using KeshULib;
using Observers;

namespace Logic.Assets;

/// <summary>
/// The resource-version gate: before the first view switch passes, the constants table says the resource
/// version, the content service is pointed at that version's folder, and the content catalogs are brought up to
/// date when the version differs from the one stored under "ResUpdateVer". It answers "UpdateUIView".
/// </summary>
public sealed partial class AssetManager
{
    public const string UpdateUIView = "UpdateUIView";
    public const string ResUpdateVerKey = "ResUpdateVer";

    private const float SpinnerDelay = 1.5f;
    private const float ReloadLoadingTime = 5f;

    public enum VersionCheckStatus
    {
        NoCheck = 0,
        Checking = 1,
        Finish = 2,
    }

    private VersionCheckStatus _versionCheckStatus = VersionCheckStatus.NoCheck;
    private int _networkReloadPopupId = -1;
    private bool _isTryPreloadedRes;

    /// <summary>The resource version; -1 until the constants table has been read.</summary>
    public int CurrResVer { get; private set; } = -1;

    public VersionCheckStatus CheckStatus => _versionCheckStatus;

    /// <summary>Called for a view switch: answers "UpdateUIView" once the resources are current; while a check
    /// waits for the constants table it only tells the host that loading ended.</summary>
    public void CheckVersion()
    {
        switch (_versionCheckStatus)
        {
            case VersionCheckStatus.NoCheck:
                _versionCheckStatus = VersionCheckStatus.Checking;
                GetConfig();
                break;
            case VersionCheckStatus.Checking:
                CPManager.Instance.GameEndLoading(null);
                break;
            default:
                Facade.Instance?.SendNotification(UpdateUIView);
                break;
        }
    }

    /// <summary>Downloads the listed addresses ahead of use, once per run.</summary>
    public void DownloadDependenciesRes(List<string> addresses)
    {
        if (_isTryPreloadedRes || !AddressableManager.Instance.Alive()) return;
        _isTryPreloadedRes = true;
        AddressableManager.Instance!.DownloadDependenciesAsync(addresses, MergeMode.Union, ok =>
        {
            CPManager.Instance.GameEndLoading(null);
            AddressableManager.Instance.PrintAddressableLog("预加载 " + string.Join(",", addresses) + (ok ? " 资源成功" : " 资源失败"));
        }, null);
    }

    private void GetConfig()
    {
        Overlays?.ShowHttpLoading(SpinnerDelay);
        GlobalConfig.LoadConstantConfigData((success, _) =>
        {
            if (!success)
            {
                Overlays?.HideHttpLoading();
                CPManager.Instance.GameEndLoading(null);
                _networkReloadPopupId = ShowReloadPage(GetConfig);
                return;
            }
            CurrResVer = GlobalConstantConfig.GetAndroidResVer();
            EnvManager.ServerUrl = string.Format("{0}/{1}", EnvManager.ServerUrl, CurrResVer);
            // The content service reads its catalogs and files under the versioned base from now on.
            ContentService.Current.RemoteBase = EnvManager.ServerUrl;
            Overlays?.CloseNetworkReloadPopup(_networkReloadPopupId);
            Overlays?.HideHttpLoading();
            _versionCheckStatus = VersionCheckStatus.Finish;
            var stored = Prefs.GetInt(ResUpdateVerKey, -1);
            AddressableManager.Instance?.PrintAddressableLog(string.Format("先前的版本：{0}：当前的版本：{1}", stored, CurrResVer));
            if (stored == CurrResVer) Facade.Instance?.SendNotification(UpdateUIView);
            else CheckCatalog();
        });
    }

    private void CheckCatalog()
    {
        Overlays?.ShowHttpLoading(SpinnerDelay);
        if (!AddressableManager.Instance.Alive())
        {
            Log.Error("更新目录失败");
            return;
        }
        AddressableManager.Instance!.CheckCatalogUpdate(() =>
        {
            Overlays?.CloseNetworkReloadPopup(_networkReloadPopupId);
            Overlays?.HideHttpLoading();
            Prefs.SetInt(ResUpdateVerKey, CurrResVer);
            Facade.Instance?.SendNotification(UpdateUIView);
        }, () =>
        {
            Log.Error("更新目录失败");
            Overlays?.HideHttpLoading();
            CPManager.Instance.GameEndLoading(null);
            _networkReloadPopupId = ShowReloadPage(CheckCatalog);
        });
    }

    private static TopmostUIManager? Overlays => TopmostUIManager.Instance.Alive() ? TopmostUIManager.Instance : null;

    /// <summary>The white reload page without a back button, retrying the failed step; its show id, or -1.</summary>
    private static int ShowReloadPage(Action retry) =>
        Overlays?.CreateNetworkReloadPopup(NetworkReloadPopup.PageType.WhitePage, ReloadLoadingTime, _ => retry()) ?? -1;
}
