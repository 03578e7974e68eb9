/*
 * Checks how SafeFile classifies a path before opening it and how its capped reads give up. The
 * tests build real files, links, a folder and a fifo in a temporary folder, ask SafeFile about
 * them, and compare the result with the error text returned through the out parameter. xUnit makes
 * a new instance for each case, so each starts with an empty folder, which Dispose removes.
 */
using Backcountry.Engine.Platform;

namespace Backcountry.Engine.Tests.Platform;

/// <summary>Telling regular files from pipes, devices and directories before opening them, and reads that stop at a cap.</summary>
public sealed class SafeFileTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Each kind of thing a file's name may point at; "{dir}" stands for the test's folder.</summary>
    [Theory]
    [InlineData("{dir}/plain", FileKind.Regular, null)]
    [InlineData("{dir}/link-to-plain", FileKind.Regular, null)]
    [InlineData("{dir}/missing", FileKind.Missing, "no such file")]
    [InlineData("{dir}/dangling", FileKind.Missing, "no such file")]
    [InlineData("{dir}/folder", FileKind.Directory, "directory")]
    [InlineData("{dir}/fifo", FileKind.Special, "pipe or a device")]
    [InlineData("{dir}/link-to-zero", FileKind.Special, "pipe or a device")]
    [InlineData("/dev/zero", FileKind.Special, "pipe or a device")]
    [InlineData("/dev/null", FileKind.Special, "pipe or a device")]
    public void EveryKindOfFile_IsToldApart_AndOnlyARegularFileIsRead(string name, FileKind kind, string? refusal)
    {
        File.WriteAllText(_dir.File("plain"), "hello");
        File.CreateSymbolicLink(_dir.File("link-to-plain"), _dir.File("plain"));
        File.CreateSymbolicLink(_dir.File("dangling"), _dir.File("nothing-here"));
        File.CreateSymbolicLink(_dir.File("link-to-zero"), "/dev/zero");
        Directory.CreateDirectory(_dir.File("folder"));
        FileTraps.MakeFifo(_dir.File("fifo"));
        string path = name.Replace("{dir}", _dir.Path);

        Assert.Equal(kind, SafeFile.KindOf(path));
        // A missing file passes this check although the read below still refuses it, so the two
        // answers differ for that kind.
        Assert.Equal(kind is FileKind.Regular or FileKind.Missing, SafeFile.IsRegularOrMissing(path));
        // Opening a fifo without a writer, or reading /dev/zero to its end, would never return, so
        // the read runs under a limit. The tuple is built left to right, so e is set before it is
        // taken.
        var (text, error) = FileTraps.Within(10, () => (SafeFile.ReadAllTextCapped(path, 1024, out var e), e));
        if (refusal is null) Assert.Equal("hello", text);
        else
        {
            Assert.Null(text);
            Assert.Contains(refusal, error);
        }
    }

    [Theory]
    [InlineData(1024, 1024, true)]
    [InlineData(1025, 1024, false)]
    [InlineData(3 * 1024 * 1024, 1024 * 1024, false)]
    public void AReadStopsAtItsCap(int fileBytes, int cap, bool read)
    {
        // SetLength gives the file its size without writing any content.
        using (var f = File.Create(_dir.File("big"))) f.SetLength(fileBytes);
        var bytes = SafeFile.ReadAllBytesCapped(_dir.File("big"), cap, out var error);
        Assert.Equal(read, bytes is not null);
        if (read) Assert.Equal(fileBytes, bytes!.Length);
        else Assert.Contains("larger than " + SafeFile.SizeText(cap), error);
    }

    [Fact]
    public void AByteOrderMark_IsNotPartOfTheText()
    {
        // The first three bytes are the UTF-8 byte order mark, so five bytes must come back as two
        // characters.
        File.WriteAllBytes(_dir.File("bom"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.Equal("{}", SafeFile.ReadAllTextCapped(_dir.File("bom"), 100, out _));
    }
}
