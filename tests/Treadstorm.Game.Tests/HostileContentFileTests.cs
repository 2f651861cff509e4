using System.Diagnostics;
using Treadstorm.Game.Content;

namespace Treadstorm.Game.Tests;

/// <summary>A content file that is a pipe, a device or far too long is one plain problem at start-up,
/// never a start that waits forever or reads without end.</summary>
public class HostileContentFileTests
{
    [Theory]
    [InlineData("pipe", "a pipe")]
    [InlineData("/dev/zero", "a device")]
    [InlineData("huge", "more than the")]
    public async Task A_content_file_that_is_not_a_plain_small_file_is_refused_at_once(string kind, string reason)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ts-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "controls.txt");
            switch (kind)
            {
                case "pipe": Process.Start("mkfifo", [path]).WaitForExit(); break;
                case "huge": using (var fs = File.Create(path)) fs.SetLength(3L << 30); break;
                default: File.CreateSymbolicLink(path, kind); break;
            }
            var load = Task.Run(() => ControlsContent.Load(path));
            var ex = await Assert.ThrowsAsync<ContentException>(() => load.WaitAsync(TimeSpan.FromSeconds(20)));
            Assert.Contains(reason, ex.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
