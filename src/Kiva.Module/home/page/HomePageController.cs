using _Scripts.Logic;
using _Scripts.Logic.Config;
using Infrastructure;
using Kiva.Engine;
using Net.Http;

namespace Logic.UI.HomePage;

/// <summary>
/// The square's process-wide controller: it outlives every visit of the scene "HomePage", loads the square list
/// and the tables, builds the six avatars and holds the gender filter that the match page shares.
/// <see cref="CleanData"/> resets it when the scene goes away.
/// </summary>
public sealed partial class HomePageController : SingletonPersistent<HomePageController>
{
    public const string PageId = "PageId-EE5BA93A";
    public const string SquarePageId = "PageId-9BB2DHGB";
    public const string AvatarModelPath = "Prefabs/Model/AvatarCustom";
    public const string SelfName = "0";
    public const int AvatarCount = 6;

    public static string InteractionAnimTriggerName = "interaction";
    public const string HasInteractionInHomePage = "HasInteractionInHomePage";
    public const string HasRefreshAvatarInHomePage = "HasRefreshAvatarInHomePage";

    /// <summary>The six avatar components in creation order ("5" down to "0").</summary>
    public List<RolePropertySetting> BackupRolePropertySettings { get; private set; } = [];

    /// <summary>The square data of the last successful load; null before it and after <see cref="CleanData"/>.</summary>
    public HpAvatarData? HpAvatarDatas { get; private set; }

    public bool IsShowRefreshGuide { get; set; }
    public bool IsShowingRefreshGuide { get; set; }

    /// <summary>The square's gender filter: 0 female, 1 male, 2 unspecified, -1 before any value arrived.</summary>
    public int Gender { get; set; } = -1;

    private readonly List<RolePropertySetting> _rolePropertySettings = [];
    private readonly List<RolePropertySetting> _hasStatusRoles = [];
    private readonly Dictionary<RolePropertySetting, Mapi.SquareAvatarData> _model2AvatarData = new(ReferenceEqualityComparer.Instance);
    private HomePagePosData? _homePagePosData;
    private List<string?>? _currGroupActions;
    private bool _isPlayGroupAction;
    private float _preSavedTime = -1;
    private int _getConfigRetryNums;
    private bool _bGetConfigData;
    private bool _bGetSquareData;
    private bool _bIsSendingGetSquareData;
    private bool _isUpdateAnim;
    private int _updateAvatarRetryNum;

    public HomePageEntrance? HomePageEntrance { get; private set; }

    /// <summary>The avatars of the current build, "0" first, without empty slots.</summary>
    public IReadOnlyList<RolePropertySetting> RoleSettings => _rolePropertySettings;

    /// <summary>A load is under way (from its start to the square reply or the failure path).</summary>
    public bool IsLoading => _bIsSendingGetSquareData;

    public static bool IsSelf(string name) => name == SelfName;

    public void Init(HomePageEntrance entrance)
    {
        HomePageEntrance = entrance;
        IsShowRefreshGuide = Prefs.GetInt(HasRefreshAvatarInHomePage, 0) == 1;
        IsShowingRefreshGuide = false;
        _getConfigRetryNums = 0;
        _preSavedTime = Time.Now;
        BackupRolePropertySettings = [];
        CPManager.Instance.GetGameConfigFromApp(null);
        CPManager.Instance.SendPvData(PageId, null);
    }

    /// <summary>
    /// Makes avatar <paramref name="index"/> from the model template under the scene root, inactive, once per
    /// visit: nothing while a build's avatars exist.
    /// </summary>
    public void InitAvatarInfo(int index, Transform? roleInfoTemplate, Action<RolePropertySetting>? completed)
    {
        if (_rolePropertySettings.Count > 0 || HomePageEntrance is not { } entrance) return;
        if (Resources.Load<GameObject>(AvatarModelPath) is not { } template)
        {
            Debugger.LogError("the avatar model template is missing: " + AvatarModelPath);
            return;
        }
        var avatar = EngineObject.Instantiate(template, entrance.Transform);
        avatar.SetActive(false);
        avatar.Name = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SquareAvatarPicking.MakePickable(avatar);
        var role = avatar.AddComponent<RolePropertySetting>();
        BackupRolePropertySettings.Add(role);
        role.RoleInfoTemplateTrans = roleInfoTemplate;
        role.switchAnimAction += SwitchAnimationCallback;
        completed?.Invoke(role);
    }

    /// <summary>The square entry an avatar shows, if any.</summary>
    public Mapi.SquareAvatarData? EntryOf(RolePropertySetting role) => _model2AvatarData.GetValueOrDefault(role);

    public RolePropertySetting? SelfRole => _rolePropertySettings.Count > 0 && IsSelf(_rolePropertySettings[0].GameObject.Name) ? _rolePropertySettings[0] : null;

    /// <summary>Resets the visit's state when the scene goes away; the filter, the guide flag and the tuning stay.</summary>
    public void CleanData()
    {
        HpAvatarDatas = null;
        _getConfigRetryNums = 0;
        _isPlayGroupAction = false;
        _bIsSendingGetSquareData = false;
        _bGetConfigData = false;
        _bGetSquareData = false;
        _isUpdateAnim = false;
        IsShowingRefreshGuide = false;
        _rolePropertySettings.Clear();
        _model2AvatarData.Clear();
        _hasStatusRoles.Clear();
        _currGroupActions?.Clear();
        CleanRoutineData();
        HomePageEntrance = null;
    }
}
