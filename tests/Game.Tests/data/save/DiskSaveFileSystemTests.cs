/*
 * Runs DiskSaveFileSystem against a real temporary folder to pin down how it probes, moves and
 * overwrites entries. xUnit builds a fresh instance of the class for each test case, so each case
 * works in its own folder, created by the constructor and removed by Dispose. Place sets up the
 * starting state and marks what it creates: a file holds its own name as text, a folder holds a
 * child called inside. The assertions use those marks to tell which entry ended up at which path.
 */
using System.Diagnostics;
using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Data.Save;

/// <summary>The device's file system as the save store uses it, on a real folder.</summary>
public sealed class DiskSaveFileSystemTests : IDisposable
{
    private static readonly DiskSaveFileSystem Disk = DiskSaveFileSystem.Instance;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "shelter-disk-" + Guid.NewGuid().ToString("N"));

    public DiskSaveFileSystemTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string At(string name) => Path.Combine(folder, name);

    /// <summary>Puts <paramref name="shape"/> at <paramref name="name"/>: "file", "folder", "link to a file", "link to a folder", "dangling link", "pipe" or "nothing".</summary>
    private void Place(string name, string shape)
    {
        var path = At(name);
        switch (shape)
        {
            case "file":
                File.WriteAllText(path, name);
                break;
            case "folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "link to a file":
                File.WriteAllText(At("target"), "t");
                File.CreateSymbolicLink(path, At("target"));
                break;
            case "link to a folder":
                Directory.CreateDirectory(At("target folder"));
                File.CreateSymbolicLink(path, At("target folder"));
                break;
            case "dangling link":
                // The target is never created, so the link takes up the name while pointing at
                // nothing.
                File.CreateSymbolicLink(path, At("gone"));
                break;
            case "pipe":
                // Waiting for the command to exit guarantees that the pipe exists before the test
                // looks at it. This case needs a mkfifo command on the machine.
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }

                break;
        }
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("file")]
    [InlineData("folder")]
    [InlineData("link to a file")]
    [InlineData("link to a folder")]
    [InlineData("dangling link")]
    [InlineData("pipe")]
    public void OneLookTellsWhatTheTwoQuestionsTell(string shape)
    {
        Place("entry", shape);
        var path = At("entry");

        // The file question comes first, so whatever exists without counting as a file falls
        // through to Other.
        var expected = Disk.FileExists(path) ? SaveEntry.File : Disk.EntryExists(path) ? SaveEntry.Other : SaveEntry.None;
        Assert.Equal(expected, Disk.Probe(path));
        // Keeps the comparison above from passing when both sides are wrong together: a dangling
        // link or a pipe must still count as an existing entry.
        Assert.Equal(shape == "nothing", expected == SaveEntry.None);
    }

    /// <summary>
    /// Each row gives the source shape, the destination shape, the overwrite flag and the expected
    /// outcome.
    /// </summary>
    public static TheoryData<string, string, bool, string> Moves => new()
    {
        { "file", "nothing", false, "moved" },
        { "file", "nothing", true, "moved" },
        { "file", "file", true, "moved" },
        { "file", "file", false, "refused" },
        { "file", "folder", false, "refused" },
        { "file", "folder", true, "refused" },
        { "folder", "nothing", false, "moved" },
        { "folder", "file", false, "refused" },
        { "nothing", "nothing", false, "refused" },
        { "nothing", "file", true, "refused" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AMoveRenamesAFileOrAFolderAndReplacesOnlyAFileAndOnlyWhenAsked(string source, string destination, bool overwrite, string outcome)
    {
        Place("a", source);
        Place("b", destination);

        var error = Record.Exception(() => Disk.Move(At("a"), At("b"), overwrite));

        if (outcome == "moved")
        {
            Assert.Null(error);
            Assert.False(Disk.EntryExists(At("a")));
            // Compares two truths, so it also covers folders: for a folder source both sides must
            // be false, while for a file the text "a" proves the content came from the source.
            Assert.Equal(source == "file", File.Exists(At("b")) && File.ReadAllText(At("b")) == "a");
            Assert.Equal(source == "folder", Directory.Exists(Path.Combine(At("b"), "inside")));
        }
        else
        {
            Assert.True(error is IOException or UnauthorizedAccessException, error?.ToString() ?? "no error");
            // A refused move must leave both ends as they were, so the source is still there if it
            // ever was, and the destination keeps its own mark.
            Assert.Equal(source != "nothing", Disk.EntryExists(At("a")));
            Assert.Equal(destination == "file", File.Exists(At("b")) && File.ReadAllText(At("b")) == "b");
            Assert.Equal(destination == "folder", Directory.Exists(Path.Combine(At("b"), "inside")));
        }
    }

    [Fact]
    public void AFileWrittenOverInPlaceEndsWhereTheNewBytesEnd()
    {
        var path = At("f");
        // Starts longer than the next write: if the old end were not cut off, 60 of these 100
        // bytes would remain after the 40 new ones.
        File.WriteAllBytes(path, new byte[100]);
        var shorter = Enumerable.Range(1, 40).Select(i => (byte)i).ToArray();
        var errors = new Exception?[1];

        Disk.WriteAllBytes([(path, shorter)], errors);
        Assert.Null(errors[0]);
        Assert.Equal(shorter, File.ReadAllBytes(path));

        // Now the file has to grow from 40 to 70 bytes. The largest value is 210, so the cast to
        // byte loses nothing.
        var longer = Enumerable.Range(1, 70).Select(i => (byte)(i * 3)).ToArray();
        Disk.WriteAllBytesDurable(path, longer);
        Assert.Equal(longer, File.ReadAllBytes(path));
    }
}
