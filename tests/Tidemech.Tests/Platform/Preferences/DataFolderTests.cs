/*
 * Covers three steps around the data folder: Resolve picks the path, RefusalOf rejects roots and
 * system folders, and Subfolder prepares a folder inside it. Resolve takes the option, an
 * environment lookup, the platform and the base folders as arguments, so one machine can check the
 * conventions of several platforms without changing its real environment. RefusalOf is tested on
 * path strings alone, while the Subfolder tests work on real temporary folders.
 */
using Tidemech.Platform.Preferences;

namespace Tidemech.Tests.Platform.Preferences;

public class DataFolderTests
{
    private const string Home = "/home/ada";
    private const string AppData = "/roaming";

    [Theory]
    [InlineData(DataFolderPlatform.Linux, null, null, null, "/home/ada/.local/share/tidemech")]
    [InlineData(DataFolderPlatform.Linux, null, null, "/xdg", "/xdg/tidemech")]
    [InlineData(DataFolderPlatform.Linux, null, null, "relative/xdg", "/home/ada/.local/share/tidemech")]
    [InlineData(DataFolderPlatform.Linux, null, null, "", "/home/ada/.local/share/tidemech")]
    [InlineData(DataFolderPlatform.MacOS, null, null, "/xdg", "/home/ada/Library/Application Support/Tidemech")]
    [InlineData(DataFolderPlatform.Windows, null, null, "/xdg", "/roaming/Tidemech")]
    [InlineData(DataFolderPlatform.Linux, null, "/from/env", "/xdg", "/from/env")]
    [InlineData(DataFolderPlatform.Windows, null, "/from/env", null, "/from/env")]
    [InlineData(DataFolderPlatform.Linux, "/from/option", "/from/env", "/xdg", "/from/option")]
    [InlineData(DataFolderPlatform.Linux, "", "", null, "/home/ada/.local/share/tidemech")]
    public void AnOptionBeatsTheEnvironmentWhichBeatsThePlatformConvention(DataFolderPlatform platform, string? option, string? env, string? xdg, string expected)
    {
        // Null and empty values both count as not set, so the search moves on to the next source.
        // A relative XDG_DATA_HOME is passed over too: "relative/xdg" gives
        // /home/ada/.local/share/tidemech, while "/xdg" gives /xdg/tidemech.
        var environment = new Dictionary<string, string?> { ["TIDEMECH_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg };
        string folder = DataFolder.Resolve(option, name => environment.GetValueOrDefault(name), platform, Home, AppData);
        // An option or TIDEMECH_DATA_DIR is used as the folder itself, with no name appended,
        // unlike the platform bases. Both sides go through GetFullPath so that separators are
        // compared in one form.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(folder));
    }

    [Fact]
    public void ARelativeOptionBecomesAFullPath()
    {
        string folder = DataFolder.Resolve("saves", _ => null, DataFolderPlatform.Linux, Home, AppData);
        Assert.True(Path.IsPathFullyQualified(folder));
        // A relative option is resolved against the current directory, not against Home or
        // AppData.
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), folder);
    }

    [Theory]
    [InlineData(" ")]
    [InlineData("\t  ")]
    public void AnEnvironmentValueOfBlanksIsRefusedLikeTheOption(string blanks)
    {
        // Blanks differ from an empty value: empty falls through to the platform convention,
        // blanks throw. The lookup returns blanks for this one variable, and the message must name
        // it so the player knows what to correct.
        var e = Assert.Throws<ArgumentException>(() => DataFolder.Resolve(null, name => name == DataFolder.EnvironmentVariable ? blanks : null, DataFolderPlatform.Linux, Home, AppData));
        Assert.Contains(DataFolder.EnvironmentVariable, e.Message, StringComparison.Ordinal);

        // An explicit option still wins over it.
        Assert.Equal(Path.GetFullPath("/from/option"), DataFolder.Resolve("/from/option", _ => blanks, DataFolderPlatform.Linux, Home, AppData));
    }

    [Theory]
    [InlineData(DataFolderPlatform.Linux, "/", "root folder")]
    [InlineData(DataFolderPlatform.Linux, "//", "root folder")]
    [InlineData(DataFolderPlatform.Linux, "/etc", "system's folder")]
    [InlineData(DataFolderPlatform.Linux, "/usr/", "system's folder")]
    [InlineData(DataFolderPlatform.Linux, "/proc/self", "system's folder")]
    [InlineData(DataFolderPlatform.Linux, "/dev/shm/game", "system's folder")]
    [InlineData(DataFolderPlatform.MacOS, "/system", "system's folder")]
    [InlineData(DataFolderPlatform.Windows, "C:\\", "root folder")]
    [InlineData(DataFolderPlatform.Windows, "d:", "root folder")]
    [InlineData(DataFolderPlatform.Windows, "C:\\WINDOWS\\", "system's folder")]
    [InlineData(DataFolderPlatform.Linux, "/etc/tidemech", null)]
    [InlineData(DataFolderPlatform.Linux, "/usr/local/games/tidemech", null)]
    [InlineData(DataFolderPlatform.Linux, "/tmp/tidemech", null)]
    [InlineData(DataFolderPlatform.Windows, "C:\\Games\\Tidemech", null)]
    public void ARootOrSystemFolderIsNeverTheDataFolder(DataFolderPlatform platform, string folder, string? refusal)
    {
        // The rules differ by depth. /etc and /usr are refused themselves but allow folders below
        // them, whereas /proc/self and /dev/shm/game are refused although they lie deeper. The
        // Windows list is passed in, and C:\WINDOWS\ matches its C:\Windows despite the case and
        // the trailing separator. A bare "d:" counts as a root.
        string? why = DataFolder.RefusalOf(folder, platform, new[] { "C:\\Windows", "C:\\Program Files" });
        if (refusal == null)
        {
            Assert.Null(why);
        }
        else
        {
            // A null answer means the folder is allowed, so a missing refusal fails this assertion
            // as well.
            Assert.Contains(refusal, why, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Shows that Resolve itself applies the refusal and turns its text into an ArgumentException,
    /// so callers need not ask RefusalOf separately.
    /// </summary>
    [Fact]
    public void TheRootFolderAsTheOptionIsRefused() =>
        Assert.Contains("root folder", Assert.Throws<ArgumentException>(() => DataFolder.Resolve("/")).Message, StringComparison.Ordinal);

    [Theory]
    [InlineData("symbolic link")]
    [InlineData("dangling link")]
    [InlineData("named pipe")]
    [InlineData("file")]
    public void ASubfolderIsNeverALinkOrAnythingButAFolder(string what)
    {
        using var data = new TempFolder();
        using var elsewhere = new TempFolder();
        string path = data.File("screenshots");
        // NonRegularEntries.Make has no "file" kind and would throw for it, so the plain file is
        // written here.
        if (what == "file")
        {
            File.WriteAllText(path, "x");
        }
        else
        {
            NonRegularEntries.Make(what, path, elsewhere.Path);
        }

        var warnings = new List<string>();
        // The fixed clock makes the set-aside name predictable: 2026-01-02 03:04:05 becomes the
        // suffix .bad-20260102-030405.
        string made = DataFolder.Subfolder(data.Path, "screenshots", warnings.Add, () => new DateTime(2026, 1, 2, 3, 4, 5));

        // The caller gets the path it asked for; the entry that stood there is moved away under
        // the new name and a real folder takes its place.
        Assert.Equal(path, made);
        Assert.Equal(FileEntryKind.Directory, FileEntry.KindOf(made));
        string warning = Assert.Single(warnings);
        Assert.Contains("set aside as", warning, StringComparison.Ordinal);
        Assert.Contains(data.File("screenshots.bad-20260102-030405"), warning, StringComparison.Ordinal);
        // With the symbolic link, this shows that nothing was created in the folder it pointed at.
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere.Path));
    }

    [Fact]
    public void AnExistingSubfolderIsUsedAsItIs()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(data.File("screenshots"));
        File.WriteAllText(Path.Combine(data.File("screenshots"), "kept.png"), "x");
        var warnings = new List<string>();
        // An existing real folder is the ordinary case: no warning, no renaming, and its contents
        // stay, as the check on kept.png shows.
        Assert.Equal(data.File("screenshots"), DataFolder.Subfolder(data.Path, "screenshots", warnings.Add));
        Assert.Empty(warnings);
        Assert.True(File.Exists(Path.Combine(data.File("screenshots"), "kept.png")));
    }
}
