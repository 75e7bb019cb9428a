/*
 * Puts a different kind of thing at one path and checks whether SafeFile reads it or refuses with
 * an IOException that says what stands there. A second test covers appending: the permissions of a
 * new file, and links in its place. Both work in a temporary folder that belongs to the test
 * instance and is deleted with its contents afterwards.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>What stands in a file's place: only a regular file of bounded size is ever read, and nothing waits.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class SafeFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qv-safe-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string At(string name) => Path.Combine(dir, name);

    // Each sets up "f" and says what reading it (limit 100 bytes) must end in: null, the file's text; else a part of the message.
    public static TheoryData<string, string?> Places => new()
    {
        { "regular", null },
        { "with a byte-order mark", null },
        { "named pipe", "a named pipe, not a regular file" },
        { "link to /dev/zero", "a symbolic link to /dev/zero" },
        { "link to a regular file", "a symbolic link to" },
        { "dangling link", "which does not exist" },
        { "folder", "a folder" },
        { "too big", "more than the 100" },
        { "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public async Task Only_a_regular_file_within_its_limit_is_read(string place, string? refusal)
    {
        var f = At("f");
        // "missing" has no case here, so nothing is created and the read meets an absent path.
        switch (place)
        {
            case "regular": File.WriteAllText(f, "hello"); break;
            // The read must give just "hello": the three leading bytes may not show up in the
            // text.
            case "with a byte-order mark": File.WriteAllBytes(f, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'e', (byte)'l', (byte)'l', (byte)'o']); break;
            // Waiting for mkfifo to exit makes sure the pipe exists before the read starts.
            case "named pipe": Process.Start("mkfifo", f).WaitForExit(); break;
            // This device never reaches an end, so a read that followed the link could not finish
            // by itself.
            case "link to /dev/zero": File.CreateSymbolicLink(f, "/dev/zero"); break;
            case "link to a regular file": File.WriteAllText(At("real"), "hello"); File.CreateSymbolicLink(f, At("real")); break;
            case "dangling link": File.CreateSymbolicLink(f, At("gone")); break;
            case "folder": Directory.CreateDirectory(f); break;
            // One byte over the limit of 100.
            case "too big": File.WriteAllBytes(f, new byte[101]); break;
        }

        // A pipe would hang a plain open for ever; the test is bounded so that a regression fails rather than stalls.
        var read = Task.Run(() => SafeFile.ReadAllText(f, 100));
        var done = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(done == read, "the read waited");
        if (refusal is null)
        {
            Assert.Equal("hello", await read);
            return;
        }

        // Awaiting the finished task again rethrows its exception for the check.
        var e = await Assert.ThrowsAnyAsync<IOException>(() => read);
        Assert.Contains(refusal, e.Message);
    }

    [Fact]
    public void Appending_makes_the_file_for_its_owner_only_and_never_through_a_planted_link()
    {
        var log = At("own.log");
        using (var s = SafeFile.OpenAppend(log)) s.Write("a\n"u8);
        // The second open must add to the first one's line, not replace it.
        using (var s = SafeFile.OpenAppend(log)) s.Write("b\n"u8);
        Assert.Equal("a\nb\n", File.ReadAllText(log));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(log));

        File.WriteAllText(At("victim"), "theirs");
        File.CreateSymbolicLink(At("planted.log"), At("victim"));
        File.CreateSymbolicLink(At("dangling.log"), At("not-yet"));
        Assert.ThrowsAny<IOException>(() => SafeFile.OpenAppend(At("planted.log")));
        Assert.ThrowsAny<IOException>(() => SafeFile.OpenAppend(At("dangling.log")));
        Assert.Equal("theirs", File.ReadAllText(At("victim")));
        // Opening for append normally creates a missing file, and through a dangling link that
        // would be the link's target. Its absence shows the link was not followed.
        Assert.False(File.Exists(At("not-yet")));
    }
}
