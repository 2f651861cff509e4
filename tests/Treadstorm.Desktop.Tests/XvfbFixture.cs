using System.Diagnostics;

namespace Treadstorm.Desktop.Tests;

/// <summary>
/// A display for the windowed tests: the one given in DISPLAY, or an Xvfb of our own on a free
/// display number (Xvfb picks it and tells us through -displayfd once it is ready), stopped after.
/// </summary>
public sealed class XvfbFixture : IDisposable
{
    private readonly Process? _xvfb;

    public string Display { get; }

    public XvfbFixture()
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(given))
        {
            Display = given;
            return;
        }
        var psi = new ProcessStartInfo
        {
            FileName = "Xvfb",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        try
        {
            _xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("the windowed tests need Xvfb (Debian: apt-get install xvfb libgl1-mesa-dri xauth); .ci/run installs it", ex);
        }
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        // Xvfb writes the display number on this line when it accepts connections.
        var line = _xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(line) || !int.TryParse(line.Trim(), out int number))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb did not report a display (it said '{line}')");
        }
        Display = $":{number}";
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

[CollectionDefinition("display")]
public sealed class DisplayCollection : ICollectionFixture<XvfbFixture>;
