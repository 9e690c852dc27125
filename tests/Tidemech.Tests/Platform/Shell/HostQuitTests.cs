/*
 * Checks when the host puts preferences on disk: in a step, and on quitting, even if no step has
 * run or an earlier save failed. Each test sets a value through the host, then reads it with a
 * second FilePreferenceStore on the same path. The value must therefore have come from the file,
 * not from the first store's memory.
 */
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Platform.Shell;

public class HostQuitTests
{
    [Fact]
    public void QuittingFlushesPreferencesAndAsksTheShellToQuit()
    {
        using var folder = new TempFolder();
        string path = folder.File(FilePreferenceStore.DefaultFileName);
        var shell = new RecordingShell();
        var host = new Host(new HostOptions { Preferences = new FilePreferenceStore(path), Shell = shell });

        // Written by a button handler, then quit before any frame end could save it.
        host.Preferences.SetInt("music", 1);
        host.Quit();

        Assert.True(host.QuitRequested);
        Assert.True(shell.QuitRequested);
        Assert.Equal(1, new FilePreferenceStore(path).GetInt("music"));
    }

    [Fact]
    public void EveryFrameEndSavesWhatChanged()
    {
        using var folder = new TempFolder();
        string path = folder.File(FilePreferenceStore.DefaultFileName);
        var (host, _) = TestHosts.Create(preferences: new FilePreferenceStore(path));
        host.Preferences.SetInt("earning", 1000);
        host.Step();
        Assert.Equal(1000, new FilePreferenceStore(path).GetInt("earning"));
    }

    [Fact]
    public void QuittingSavesEvenWhileAFailedSaveIsBackingOff()
    {
        using var folder = new TempFolder();
        string path = folder.File(FilePreferenceStore.DefaultFileName);
        var disk = new ScriptedFileSystem { FailWrites = true };
        // The clock stands still at zero, so a wait before the next try can't run out by itself.
        var store = new FilePreferenceStore(path, files: disk, uptime: () => TimeSpan.Zero);
        var (host, _) = TestHosts.Create(preferences: store);
        host.Preferences.SetInt("unlock", 4);
        host.Step(5);
        // Step(5) gives a single attempt: after the failure the store holds back.
        Assert.Equal(1, disk.Writes);

        disk.FailWrites = false;
        host.Step();
        // The disk works again, yet this step still writes nothing, so the value read at the end
        // was saved by Quit.
        Assert.False(File.Exists(path));
        host.Quit();

        Assert.Equal(4, new FilePreferenceStore(path).GetInt("unlock"));
    }
}
