namespace Treadstorm.Desktop.Tests;

/// <summary>A screenshot is reported saved only when the file on disk is a whole PNG: a full disk cut
/// one short while the picture library still said it was written.</summary>
public class ScreenshotCheckTests
{
    [Theory]
    [InlineData("whole", null)]
    [InlineData("cut in half", "before the picture's end")]
    [InlineData("last byte lost", "before the picture's end")]
    [InlineData("empty", "holds only 0 bytes")]
    [InlineData("text", "not a PNG")]
    [InlineData("missing", "no file")]
    public void Only_a_whole_png_counts_as_saved(string kind, string? problem)
    {
        var dir = FrontEnd.TempDir("shot-check");
        var good = Path.Combine(dir, "good.png");
        Art.GameIcon.WritePng(good);
        var bytes = File.ReadAllBytes(good);
        var path = Path.Combine(dir, kind + ".png");
        switch (kind)
        {
            case "whole": File.WriteAllBytes(path, bytes); break;
            case "cut in half": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "last byte lost": File.WriteAllBytes(path, bytes[..^1]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "text": File.WriteAllText(path, "this is not a picture, but it is long enough to look like one"); break;
        }
        var found = OwnFiles.PngProblem(path);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }
}
