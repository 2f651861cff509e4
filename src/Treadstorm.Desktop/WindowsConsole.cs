using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Treadstorm.Desktop;

/// <summary>
/// Gets the game's messages to a Windows player. A player's build is a windowed program (no console
/// window opens beside the game), and such a program starts with nowhere to write: the help, the
/// version and every refusal (no window, a data folder in use, broken content) would vanish. Started
/// from a console, it joins that console; started from Explorer or a shortcut, what it would have
/// printed is shown in a message box when it ends with a refusal or an answer. Output already
/// redirected to a file or pipe is left alone, and elsewhere nothing here runs.
/// </summary>
internal static partial class WindowsConsole
{
    public static int Run(Func<int> main)
    {
        if (!OperatingSystem.IsWindows()) return main();
        var caught = Connect();
        int code = main();
        if (caught is not null && BoxText(caught.Output.ToString(), caught.Errors.ToString(), code) is { } text)
            _ = MessageBoxW(IntPtr.Zero, text, "Treadstorm", code == 0 ? MbIconInformation : MbIconError);
        return code;
    }

    /// <summary>What the message box says: the answer or the refusal, or null when a run simply ended
    /// (its running remarks are in treadstorm.log).</summary>
    internal static string? BoxText(string output, string errors, int exitCode)
    {
        string said = exitCode == 0 ? output.Trim() : (errors.Trim() + "\n" + output.Trim()).Trim();
        if (said.Length == 0) return null;
        // A box is not a scroll window: the last lines hold the refusal, or the end of the help.
        var lines = said.Split('\n');
        return lines.Length <= MaxLines ? said : "...\n" + string.Join('\n', lines[^MaxLines..]);
    }

    private const int MaxLines = 40;

    /// <summary>The two writers a windowed start without a console prints into.</summary>
    private sealed record Caught(Tail Output, Tail Errors);

    private static Caught? Connect()
    {
        bool hasOut = Usable(GetStdHandle(StdOutput)), hasErr = Usable(GetStdHandle(StdError));
        if (hasOut && hasErr) return null;
        if (AttachConsole(AttachParentProcess))
        {
            if (!hasOut) Console.SetOut(ConsoleWriter());
            if (!hasErr) Console.SetError(ConsoleWriter());
            return null;
        }
        var caught = new Caught(new Tail(), new Tail());
        if (!hasOut) Console.SetOut(TextWriter.Synchronized(caught.Output));
        if (!hasErr) Console.SetError(TextWriter.Synchronized(caught.Errors));
        return caught;
    }

    private static bool Usable(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1) && GetFileType(handle) != FileTypeUnknown;

    // The console joined, written as the console's code page expects.
    private static TextWriter ConsoleWriter()
    {
        var handle = CreateFileW("CONOUT$", GenericWrite, FileShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (handle.IsInvalid) return TextWriter.Null;
        var stream = new FileStream(handle, FileAccess.Write);
        return TextWriter.Synchronized(new StreamWriter(stream, Console.OutputEncoding) { AutoFlush = true });
    }

    /// <summary>Keeps the last few thousand characters written: a long session's remarks must not pile up.</summary>
    private sealed class Tail : TextWriter
    {
        private const int Keep = 16 * 1024;
        private readonly StringBuilder _text = new();

        public override Encoding Encoding => Encoding.Unicode;

        public override void Write(char value)
        {
            _text.Append(value);
            if (_text.Length > 2 * Keep) _text.Remove(0, _text.Length - Keep);
        }

        public override void Write(string? value)
        {
            if (value is null) return;
            _text.Append(value);
            if (_text.Length > 2 * Keep) _text.Remove(0, _text.Length - Keep);
        }

        public override string ToString() => _text.ToString();
    }

    private const int StdOutput = -11, StdError = -12, AttachParentProcess = -1;
    private const uint FileTypeUnknown = 0, GenericWrite = 0x40000000, FileShareWrite = 2, OpenExisting = 3;
    private const uint MbIconError = 0x10, MbIconInformation = 0x40;

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(IntPtr handle);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial SafeFileHandle CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
