/*
 * Checks file access under the writable folder, the encoding of stored text, the device
 * identifiers and the object keeper GlobalData. Each test case gets two temporary folders: one
 * becomes Folders.Writable, the other stands for the world outside it. Relative paths must stay
 * inside the first, also after links are resolved, while a refusal shows as null or false and not
 * as an exception. Static state is reset in the constructor, and once more within a test that
 * needs a forgotten value.
 */
using Corvane.Utils;
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.toolkit;

public sealed class FileUtilitiesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tumbleton-files-").FullName;
    private readonly string outside = Directory.CreateTempSubdirectory("tumbleton-outside-").FullName;

    public FileUtilitiesTests()
    {
        GameProcess.Reset();
        Folders.Writable = root;
    }

    /// <summary>
    /// Deleting recursively removes a symbolic link itself and not what it points to, so the link
    /// from root to the outside folder does no harm to the second call.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(root, true);
        Directory.Delete(outside, true);
    }

    [Fact]
    public void Paths_save_replace_load_list_and_delete_under_the_writable_folder()
    {
        Assert.Equal(root + "/cache/a.png", FileUtilities.GetWritablePath("cache/a.png"));

        string full = FileUtilities.SaveFile([1, 2, 3], "new/folder/a.bin")!;
        Assert.Equal(Path.Combine(root, "new", "folder", "a.bin"), full);
        // Saves a shorter file over a longer one. Reading back exactly [9] shows that the old
        // content is replaced, with no bytes of [1, 2, 3] left at the end.
        FileUtilities.SaveFile([9], "new/folder/a.bin");
        Assert.Equal([9], FileUtilities.LoadFile("new/folder/a.bin")!);
        Assert.Equal([9], FileUtilities.LoadFile(full, isAbsolutePath: true)!);
        Assert.Equal([full], FileUtilities.GetFiles("new/folder")!);

        Assert.True(FileUtilities.DeleteFile("new/folder/a.bin"));
        // The second delete finds no file and says so with false; it does not throw.
        Assert.False(FileUtilities.DeleteFile("new/folder/a.bin"));
        Assert.Null(FileUtilities.LoadFile("new/folder/a.bin"));
        Assert.Null(FileUtilities.GetFiles("no/such/folder"));
    }

    [Fact]
    public void Asking_whether_a_file_exists_creates_its_missing_folder()
    {
        // The question has a side effect: the answer is false, yet the folders leading to the file
        // exist afterwards. Callers may come to rely on that.
        Assert.False(FileUtilities.IsFileExist("missing/deeper/file.txt"));
        Assert.True(Directory.Exists(Path.Combine(root, "missing", "deeper")));
    }

    [Fact]
    public void Empty_paths_give_neutral_results()
    {
        Assert.Null(FileUtilities.LoadFile(""));
        Assert.Null(FileUtilities.GetFiles(null));
        Assert.False(FileUtilities.IsFileExist(""));
        Assert.Null(FileUtilities.SaveFile([1], null));
        Assert.Null(FileUtilities.SaveFileOtherThread([1], ""));
        Assert.False(FileUtilities.DeleteFile(null));
    }

    /// <summary>
    /// The cases are a direct climb, a climb hidden behind a subfolder (a/../../ ends one level
    /// above root), and a rooted path given where a relative one is expected.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("/tmp/escape.txt")]
    public void A_relative_path_that_leaves_the_writable_folder_is_refused_with_a_line(string path)
    {
        var lines = EncryptionTests.Capture(() =>
        {
            Assert.Null(FileUtilities.SaveFile([1], path));
            Assert.False(FileUtilities.IsFileExist(path));
            Assert.Null(FileUtilities.LoadFile(path));
            Assert.False(FileUtilities.DeleteFile(path));
        });
        // Four calls, four warnings: each refusal writes one line, so a silent or doubled refusal
        // fails here.
        Assert.Equal(4, lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("outside the writable folder", StringComparison.Ordinal)));
        // Path.Combine returns a rooted second part unchanged, so for the third case this looks at
        // /tmp/escape.txt itself.
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(root, path))));
    }

    [Fact]
    public void A_link_out_of_the_writable_folder_is_refused_and_a_link_inside_it_is_followed()
    {
        File.WriteAllBytes(Path.Combine(outside, "secret.bin"), [7]);
        // Seen as text, out/secret.bin lies inside root. The escape shows only once the link is
        // resolved, which is why comparing path prefixes is not enough.
        Directory.CreateSymbolicLink(Path.Combine(root, "out"), outside);
        Directory.CreateDirectory(Path.Combine(root, "real"));
        Directory.CreateSymbolicLink(Path.Combine(root, "in"), Path.Combine(root, "real"));

        EncryptionTests.Capture(() =>
        {
            Assert.Null(FileUtilities.LoadFile("out/secret.bin"));
            Assert.Null(FileUtilities.SaveFile([1], "out/planted.bin"));
        });
        Assert.False(File.Exists(Path.Combine(outside, "planted.bin")));

        // A link whose target stays inside root is allowed, and the bytes must arrive in the real
        // folder behind it.
        Assert.NotNull(FileUtilities.SaveFile([5], "in/kept.bin"));
        Assert.Equal([5], File.ReadAllBytes(Path.Combine(root, "real", "kept.bin")));
    }

    [Fact]
    public void Saving_from_another_thread_takes_an_absolute_path_as_is()
    {
        // The target is outside the writable folder and its parent w does not exist yet. This
        // method accepts such an absolute path, creates the folder and returns the path as given.
        string target = Path.Combine(outside, "w", "x.bin");
        string? saved = null;
        var worker = new Thread(() => saved = FileUtilities.SaveFileOtherThread([4, 2], target));
        worker.Start();
        // Join comes before the check, so the worker's assignment to saved is finished and
        // visible.
        worker.Join();
        Assert.Equal(target, saved);
        Assert.Equal([4, 2], File.ReadAllBytes(target));
    }

    [Fact]
    public void Stored_text_round_trips_under_the_six_character_key_and_plain_text_comes_back_unchanged()
    {
        Assert.Equal(6, FileUtilities.ENCYPT_GAME_KEY.Length);
        // The range from '!' to '~' is printable ASCII without the space, so the six characters
        // are also six bytes.
        Assert.All(FileUtilities.ENCYPT_GAME_KEY, c => Assert.InRange(c, '!', '~'));

        string encoded = FileUtilities.EncodeData("{\"coins\":5}");
        Assert.NotEqual("{\"coins\":5}", encoded);
        Assert.Equal("{\"coins\":5}", FileUtilities.DecodeData(encoded));
        // Decoding falls back to its input when the text cannot be decrypted, so saves written
        // without encoding still load.
        EncryptionTests.Capture(() => Assert.Equal("never encoded", FileUtilities.DecodeData("never encoded")));

        FileUtilities.IS_ENCYPT_GAME = false;
        Assert.Equal("raw", FileUtilities.EncodeData("raw"));
        // Turning the flag off stops encoding alone. Text encoded earlier must still decode, or
        // existing saves would be lost with the switch.
        Assert.Equal(encoded, FileUtilities.DecodeData(encoded));
    }

    [Fact]
    public void The_device_identifier_is_derived_once_and_a_failure_gives_default()
    {
        DeviceFacts.DeviceUniqueIdentifier = () => "AB-12";
        // AB-12 becomes ab12: letters go to lower case and the dash is dropped, then anr_ is put
        // in front.
        Assert.Equal("anr_ab12", SystemHelper.deviceUniqueID);
        DeviceFacts.DeviceUniqueIdentifier = () => "CHANGED";
        // The source now gives another value but the first result is kept, so the identifier
        // cannot change while the process runs.
        Assert.Equal("anr_ab12", SystemHelper.deviceUniqueID);
        Assert.Equal("anr_ab12", SystemHelper.deviceNetworkUniqueID);

        // Replaces the network identifier alone; the device identifier below must stay as it was
        // derived.
        SystemHelper.ChangeNetworkIdForTesting("tester");
        Assert.Equal("tester", SystemHelper.deviceNetworkUniqueID);
        Assert.Equal("anr_ab12", SystemHelper.deviceUniqueID);

        // The reset forgets the derived identifier. Without it the cached value would be returned
        // and the throwing source would never be asked.
        GameProcess.Reset();
        DeviceFacts.DeviceUniqueIdentifier = () => throw new InvalidOperationException("no id here");
        var lines = EncryptionTests.Capture(() => Assert.Equal("Default", SystemHelper.deviceUniqueID));
        Assert.Contains((LogLevel.Error, "no id here"), lines);
    }

    [Fact]
    public void A_new_device_id_is_used_and_written_to_the_preferences()
    {
        // The store lives in the temporary folder, so the test does not touch real preferences.
        Prefs.Store = new PrefsStore(Path.Combine(root, "prefs.json")) { AutoSaveDelay = double.MaxValue };
        SystemHelper.SetNewDeviceId("given");
        Assert.Equal("given", SystemHelper.deviceUniqueID);
        Assert.Equal("given", Prefs.GetString("DEVICE_ID_PREF"));
    }

    [Fact]
    public void Of_two_objects_named_alike_in_scenes_loaded_one_after_the_other_only_the_first_survives()
    {
        var host = new HeadlessHost();
        SceneObject? first = null;
        SceneObject? second = null;
        // The two scenes build distinct objects with the same name, and GlobalData uses that name
        // as its key. The first keeps its place through the scene change, and the newcomer is
        // destroyed.
        host.Loop.Scenes.Register(0, "a", _ => (first = new SceneObject("Keeper")).AddComponent<GlobalData>());
        host.Loop.Scenes.Register(1, "b", _ => (second = new SceneObject("Keeper")).AddComponent<GlobalData>());
        host.Loop.Scenes.LoadNow(0);
        host.Step();
        host.Loop.Scenes.LoadScene(1);
        host.Step();
        host.Step();

        Assert.True(EngineObject.IsAlive(first));
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(first, GlobalData.cache["Keeper"]);
    }
}
