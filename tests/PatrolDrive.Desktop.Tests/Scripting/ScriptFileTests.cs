using System.Runtime.InteropServices;
using System.Text;
using PatrolDrive.Desktop.Scripting;

namespace PatrolDrive.Desktop.Tests.Scripting;

/// <summary>What --script accepts as a file: a plain file up to the size limit, nothing that could hang the start.</summary>
public sealed class ScriptFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-script-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static string Problem(string path)
    {
        Assert.Null(Script.Load(path, out var errors));
        var error = Assert.Single(errors);
        Assert.StartsWith($"{path}: cannot read the script: ", error);
        return error[$"{path}: cannot read the script: ".Length..];
    }

    [Fact]
    public void AFolderIsRefusedByName()
    {
        Assert.Equal("it is a folder, not a file", Problem(dir));
    }

    [Fact]
    public void ADeviceIsRefused()
    {
        if (!OperatingSystem.IsLinux()) return;
        // /dev/null would read as an empty script, /dev/zero would never end: neither is a script.
        Assert.Equal("it is a device, not a file", Problem("/dev/null"));
        Assert.Equal("it is a device, not a file", Problem("/dev/zero"));
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public async Task ANamedPipeIsRefusedWithoutWaitingForAWriter()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Path.Combine(dir, "script.fifo");
        Assert.Equal(0, mkfifo(fifo, 0x1B6 /* 0666 */));

        // Opening a pipe to read waits until something writes to it; the limit only keeps a wrong loader from
        // hanging the test run, a right one answers at once.
        var load = Task.Run(() => Problem(fifo));
        var finished = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(30)));
        if (finished != load) using (new FileStream(fifo, FileMode.Open, FileAccess.Write)) { }   // lets the stuck reader go
        Assert.True(finished == load, "the loader opened the pipe and waited for a writer");
        Assert.Equal("it is a named pipe, not a file", await load);
    }

    [Fact]
    public void AFileUpToTheLimitIsReadAndOnePastItIsRefused()
    {
        // Comment lines filling the file exactly to the limit, a BOM and a real action in front.
        var head = "\uFEFFat 1 quit\n";
        var fill = new StringBuilder(head);
        while (fill.Length < ScriptFile.MaxBytes - 40) fill.Append("# padding padding padding padding\n");
        fill.Append('#', ScriptFile.MaxBytes - Encoding.UTF8.GetByteCount(fill.ToString()) - 1).Append('\n');
        var atLimit = Path.Combine(dir, "at-limit.txt");
        File.WriteAllText(atLimit, fill.ToString(), new UTF8Encoding(false));
        Assert.Equal(ScriptFile.MaxBytes, new FileInfo(atLimit).Length);

        var script = Script.Load(atLimit, out var errors);
        Assert.Empty(errors);
        Assert.Equal(ScriptVerb.Quit, Assert.Single(script.Actions).Verb);

        var past = Path.Combine(dir, "past-limit.txt");
        File.WriteAllText(past, fill.Append('\n').ToString(), new UTF8Encoding(false));
        Assert.Equal($"it is {ScriptFile.MaxBytes + 1} bytes; a script may be at most 1 MB ({ScriptFile.MaxBytes} bytes)", Problem(past));
    }

    [Fact]
    public void AFileThatSaysItIsEmptyIsStillReadToTheLimit()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Files under /proc report a size of 0 and have text: it must be read, not taken for empty.
        var script = Script.Parse(ScriptFile.Read("/proc/self/status", out var problem) ?? "", "status", out var errors);
        Assert.Null(problem);
        Assert.Null(script);
        Assert.StartsWith("status:1: a line starts with \"at\" or \"hold\", not \"Name:\"", errors[0]);
    }
}
