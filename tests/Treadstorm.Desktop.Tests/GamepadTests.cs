using System.Diagnostics;

namespace Treadstorm.Desktop.Tests;

/// <summary>The player's pad mapping file is read with a bound, and a pad with no mapping still
/// steers and confirms as a plain joystick.</summary>
public class GamepadTests
{
    private const string TwoMappings = """
        # a comment, then two pads
        030000005e0400008e02000014010000,Xbox 360 Controller,a:b0,b:b1,x:b2,y:b3,leftx:a0,lefty:a1,platform:Linux,

        03000000790000000600000010010000,Generic USB Joystick,a:b2,b:b1,leftx:a0,lefty:a1,platform:Linux,
        """;

    [Fact]
    public async Task A_mapping_file_is_read_only_when_it_is_plain_text_within_its_bound()
    {
        var dir = FrontEnd.TempDir("pads");
        string Path(string name) => System.IO.Path.Combine(dir, name);

        Assert.Null(Gamepads.ReadMappings(Path("missing.txt"), out var none));
        Assert.Null(none);

        File.WriteAllText(Path("good.txt"), TwoMappings);
        Assert.Equal(TwoMappings, Gamepads.ReadMappings(Path("good.txt"), out var fine));
        Assert.Null(fine);
        Assert.Equal(2, Gamepads.CountMappings(TwoMappings));

        File.WriteAllText(Path("empty.txt"), "");
        using (var huge = File.Create(Path("huge.txt"))) huge.SetLength(Gamepads.MaxMappingBytes + 1L); // sparse: never read
        File.WriteAllBytes(Path("binary.txt"), [0x30, 0x00, 0x31]);
        foreach (var bad in new[] { "empty.txt", "huge.txt", "binary.txt" })
        {
            Assert.Null(Gamepads.ReadMappings(Path(bad), out var why));
            Assert.False(string.IsNullOrEmpty(why), bad);
        }

        // A pipe in its place is refused at once instead of hanging the start.
        using var mkfifo = Process.Start("mkfifo", [Path("pipe.txt")]);
        mkfifo.WaitForExit();
        var read = Task.Run(() => Gamepads.ReadMappings(Path("pipe.txt"), out _));
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(5000)));
        Assert.Null(await read);
    }

    [Fact]
    public void A_raw_joystick_reads_its_first_two_axes_and_buttons_and_ignores_the_rest()
    {
        static byte[] Event(short value, byte type, byte number) =>
            [0, 0, 0, 0, (byte)value, (byte)(value >> 8), type, number];
        var events = new MemoryStream([
            .. Event(0, 0x81, 0),          // the state sent on opening: button 0 up
            .. Event(-32768, 2, 0),        // hard left
            .. Event(16384, 2, 1),         // half down the stick
            .. Event(32767, 2, 3),         // a third axis: not ours
            .. Event(1, 1, 0),             // first button down
            .. Event(1, 1, 1),             // second down...
            .. Event(0, 1, 1),             // ...and up again
            .. Event(1, 1, 5),             // a sixth button: not ours
            0, 0, 0,                       // a cut-off event at the end
        ]);
        var stick = new RawJoystick(events, start: false);
        int taken = 0;
        while (stick.Next()) taken++;

        Assert.Equal(8, taken);
        var (x, y, confirm, back) = stick.State;
        Assert.Equal(-1f, x, 3);
        Assert.Equal(0.5f, y, 3);
        Assert.True(confirm);
        Assert.False(back);
    }
}
