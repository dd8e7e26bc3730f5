namespace Kiva.Host.Screens;

/// <summary>The views the host's home screen can open: every view id that switches something.</summary>
public static class HomeEntries
{
    public static readonly IReadOnlyList<(int ViewId, string Label)> Views =
    [
        (-1, "注册 · 继续"),
        (0, "注册 · 重新开始"),
        (1, "注册 · 性别"),
        (2, "注册 · 生日"),
        (3, "注册 · 兴趣标签"),
        (4, "注册 · 昵称"),
        (5, "注册 · 完成"),
        (10, "形象换装"),
        (50, "形象广场"),
        (52, "对战"),
        (53, "对战大厅"),
        (54, "对战排行"),
        (55, "对战记录"),
        (56, "对战结果"),
        (57, "对战名片"),
        (60, "匹配聊天"),
    ];

    /// <summary>The gender filter values the host pushes, in the home page's numbering.</summary>
    public static string GenderLabel(int gender) => gender switch
    {
        0 => "女生",
        1 => "男生",
        _ => "不限",
    };
}
