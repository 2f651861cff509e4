/*
 * Tests the two app services: the headless one, which records opened pages and log lines in lists,
 * and the system one, which builds the start information for an outside program and writes a log
 * file. No browser is started, because the opener test only inspects what OpenerFor returns.
 */
namespace Treadstorm.Host.Tests;

public class AppServicesTests
{
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/x?y=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--flag", false)]
    [InlineData("-https://example.com", false)]
    [InlineData("", false)]
    public void Only_http_and_https_pages_are_opened_and_the_rest_is_refused_and_logged(string url, bool opens)
    {
        // An accepted address must be recorded exactly as given, capitals included. A refused one
        // leaves one log line and no opened page, and that line may not contain a line break even
        // when the address does.
        var app = new HeadlessAppServices();
        Assert.Equal(opens, app.OpenUrl(url));
        if (opens)
        {
            Assert.Equal(url, Assert.Single(app.OpenedUrls));
        }
        else
        {
            Assert.Empty(app.OpenedUrls);
            var line = Assert.Single(app.Lines);
            Assert.Contains("refused", line);
            Assert.DoesNotContain('\n', line);
        }
    }

    [Fact]
    public void The_opener_gets_the_address_as_its_one_argument_without_a_shell()
    {
        // The characters &, $, ( and ; would each mean something to a shell, so the address
        // survives whole only as a plain argument.
        const string url = "https://example.com/?a=1&b=$(rm -rf ~);c";
        var psi = SystemAppServices.OpenerFor(url);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(url, Assert.Single(psi.ArgumentList));
        // ProcessStartInfo accepts either ArgumentList or Arguments, and starting a process with
        // both filled in throws.
        Assert.Equal("", psi.Arguments);
        Assert.DoesNotContain(psi.FileName, new[] { "sh", "/bin/sh", "bash", "cmd.exe" });
    }

    [Fact]
    public void Log_lines_go_to_the_log_file_in_the_data_folder()
    {
        using var dir = new TempDir();
        // The inner block disposes the service before the file is read, so the test doesn't depend
        // on when lines are flushed or on sharing an open file.
        using (var app = SystemAppServices.ForDataFolder(dir.Path))
        {
            var world = new World(new WorldOptions { DataDirectory = dir.Path, App = app });
            world.Log("first line");
            world.Log("second line");
        }
        var text = File.ReadAllText(dir.File(SystemAppServices.LogFileName));
        Assert.Contains("first line", text);
        Assert.Contains("second line", text);
    }
}
