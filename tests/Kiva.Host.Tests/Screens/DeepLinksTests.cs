/*
 * Checks the title and detail the link page shows for a link. Query values are decoded only after
 * the query is split, so an encoded %26fromSource%3Devil stays inside the session id and cannot
 * replace the real fromSource. Unknown links and text that is no link get the general wording.
 */
using Kiva.Host.Screens;

namespace Kiva.Host.Tests.Screens;

public sealed class DeepLinksTests
{
    [Theory]
    [InlineData("lumora://npage/message/p2p?sessionId=%E5%B0%8F%E7%BA%A2%F0%9F%8C%B8&fromSource=love_sign", "打开私聊", "对方 小红🌸 · 来自 love_sign")]
    [InlineData("lumora://npage/message/p2p?sessionId=a%26fromSource%3Devil&fromSource=love_sign", "打开私聊", "对方 a&fromSource=evil · 来自 love_sign")]
    [InlineData("lumora://npage/user/profile?uid=100006", "打开个人主页", "用户 100006")]
    [InlineData("lumora://kesh/recharge", "打开链接", "模块请求宿主打开以下页面：")]
    [InlineData("not a link", "打开链接", "模块请求宿主打开以下页面：")]
    public void The_link_page_says_where_a_link_leads(string url, string title, string detail) =>
        Assert.Equal((title, detail), DeepLinks.Describe(url));
}
