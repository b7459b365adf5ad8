/*
 * Exercises SafeFile against real files, pipes, devices and links in throwaway folders. One test
 * covers what ReadAllBytes refuses and how the refusal is worded, another the UTF-8 and size rules
 * of ReadAllText, the last the path that ResolveLinks gives. The tests that need pipes or symbolic
 * links use UnixFact and are skipped on Windows.
 */
using Hingeblade.Engine.Storage;

namespace Hingeblade.Engine.Tests.Storage;

public class SafeFileTests
{
    [UnixFact]
    public void A_pipe_a_device_a_link_to_one_a_folder_or_an_oversized_file_is_refused_at_once_in_one_line()
    {
        using var temp = new TempFolder();
        // Nothing ever writes to this pipe, so a plain blocking open for reading would hang. That
        // is why the reads below run under a time limit.
        SpecialFiles.Fifo(temp.File("pipe.json"));
        File.CreateSymbolicLink(temp.File("zero.json"), "/dev/zero");
        Directory.CreateDirectory(temp.File("folder.json"));
        // SetLength gives the file a 2 GB length without writing any content, far over the 1 MB
        // cap used below.
        using (var sparse = File.Create(temp.File("sparse.json"))) sparse.SetLength(2L * 1024 * 1024 * 1024);
        (string Path, string Says)[] cases =
        [
            (temp.File("pipe.json"), "is a named pipe, not a regular file"),
            ("/dev/zero", "is a device, not a regular file"),
            (temp.File("zero.json"), "is a device, not a regular file"),
            (temp.File("folder.json"), "is a folder, not a file"),
            (temp.File("sparse.json"), "is larger than 1 MB"),
            (temp.File("a\0b.json"), "holds a NUL character"),
        ];
        foreach (var (path, says) in cases)
        {
            // Record.Exception hands the exception back as a value. Thrown inside the task
            // instead, it would arrive wrapped in an AggregateException and fail the exact type
            // check.
            var e = SpecialFiles.Within2s(() => Record.Exception(() => SafeFile.ReadAllBytes(path, 1024 * 1024)));
            var refused = Assert.IsType<UnsafeFileException>(e);
            Assert.Contains(says, refused.Message);
            Assert.DoesNotContain('\n', refused.Message);
        }
        Assert.IsType<FileNotFoundException>(Record.Exception(() => SafeFile.ReadAllBytes(temp.File("none.json"), 10)));
    }

    [Fact]
    public void Text_must_be_utf8_and_a_file_up_to_its_cap_reads_whole()
    {
        using var temp = new TempFolder();
        // Three mark bytes and two braces make 5 bytes: a cap of 5 reads them and 4 refuses. The
        // mark counts towards the cap but is absent from the returned text.
        File.WriteAllBytes(temp.File("ok.json"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        File.WriteAllBytes(temp.File("bad.json"), [.. "{\"Move"u8, 0xFF, .. "Left\":1}"u8]);
        Assert.Equal("{}", SafeFile.ReadAllText(temp.File("ok.json"), 5));
        Assert.Throws<UnsafeFileException>(() => SafeFile.ReadAllText(temp.File("ok.json"), 4));
        Assert.Contains("not UTF-8", Assert.Throws<InvalidDataException>(() => SafeFile.ReadAllText(temp.File("bad.json"), 100)).Message);
    }

    [UnixFact]
    public void Links_are_followed_through_folders_and_files_before_a_path_is_judged()
    {
        using var temp = new TempFolder();
        using var outside = new TempFolder();
        Directory.CreateDirectory(temp.File("maps"));
        File.WriteAllText(outside.File("secret.tsj"), "{}");
        File.CreateSymbolicLink(temp.File("maps/out.tsj"), outside.File("secret.tsj"));
        Directory.CreateSymbolicLink(temp.File("maps/linked"), outside.Path);
        // The link points at itself, so following it can never reach a file.
        File.CreateSymbolicLink(temp.File("maps/loop"), temp.File("maps/loop"));

        Assert.Equal(outside.File("secret.tsj"), SafeFile.ResolveLinks(temp.File("maps/out.tsj")));
        Assert.Equal(outside.File("secret.tsj"), SafeFile.ResolveLinks(temp.File("maps/linked/secret.tsj")));
        // No plain.tsj exists, so this also shows that a missing last part still resolves, with
        // the "." step removed.
        Assert.Equal(temp.File("maps/plain.tsj"), SafeFile.ResolveLinks(temp.File("maps/./plain.tsj")));
        Assert.Contains("too many symbolic links", Assert.Throws<UnsafeFileException>(() => SafeFile.ResolveLinks(temp.File("maps/loop"))).Message);
    }
}
