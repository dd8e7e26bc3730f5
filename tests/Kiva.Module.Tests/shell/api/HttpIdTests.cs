/*
 * Looks up request paths by number: a known id gives its path, and one without a path gives an
 * empty string instead of an exception.
 */
using Net.Http;

namespace Kiva.Module.Tests.shell.api;

public sealed class HttpIdTests
{
    [Theory]
    [InlineData(20005, "/kesh-plat/info/a3d/dressList")]
    [InlineData(10004, "/kesh-plat/info/a3d/config")]
    [InlineData(40009, "/trell/gate/domain")]
    [InlineData(10001, "Register")]
    [InlineData(0, "")]
    [InlineData(99999, "")]
    public void An_id_gives_the_path_of_the_first_constant_declared_with_it(int id, string path) =>
        Assert.Equal(path, HttpId.GetHttpApi(id));
}
