/*
 * Runs the autoplayer through one level without a window and keeps its input as a recording that
 * AttractMode can replay. The host, the autoplayer and the recorder are joined first, then frames
 * run at the host's fixed step until the level is finished or the frame limit is reached. Files
 * are written only after a finished run that logged no errors. The exit status is 0 when both are
 * written, 1 when the run or the writing fails, and 2 when the folder does not exist.
 */
using System.Globalization;
using Tidemech.Content.Attract;
using Tidemech.Content.Rig;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The build step behind <c>--record-attract FOLDER</c>: lets the autoplayer play the reel's level
/// on the attract run's own host until it has finished it, and writes the recording and the
/// checksum the run ended with into the folder (the checkout's <c>src/Tidemech.Content/Attract</c>,
/// from where the build takes both into the game).
/// </summary>
internal static class AttractRecordCommand
{
    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        if (!Directory.Exists(folder))
        {
            errors.WriteLine($"The folder {folder} does not exist; give the checkout's src/Tidemech.Content/Attract.");
            return 2;
        }

        GameStatics.Reset();
        var log = new Log();
        var problems = new List<string>();
        log.AddSink(new ProblemLines(problems));
        var autoplayer = new Autoplayer { StopAfterLevel = AttractReel.Level };
        Host host = AttractHost.Create(AttractReel.Seed, AttractReel.FixedDelta, SceneNames.Mission, AttractReel.Level, null, log);
        // The recorder needs the host, so the host is made with no input and given the recorder
        // afterwards. This must happen before the first frame, or that frame would run unrecorded.
        InputRecorder recorder = InputRecorder.For(host, autoplayer, SceneNames.Mission, AttractReel.Level);
        host.InputSource = recorder;
        int frames = 0;
        while (!autoplayer.Finished && frames < AttractReel.MostFrames)
        {
            host.RunFrame(host.FixedDelta);
            frames++;
        }

        // An unfinished run is reported as such even if it also logged errors.
        if (!autoplayer.Finished || problems.Count > 0)
        {
            string why = autoplayer.Finished ? "the run logged: " + string.Join(" | ", problems) : $"the autoplayer did not finish level {AttractReel.Level} within {AttractReel.MostFrames} frames";
            errors.WriteLine($"No attract reel was written: {why}.");
            return 1;
        }

        InputRecording recording = recorder.Finish();
        // Taken after the last recorded frame, with the same function AttractMode uses to check
        // each finished loop.
        string checksum = StateChecksum.ComputeHex(host);
        try
        {
            recording.Save(Path.Combine(folder, AttractReel.RecordingFile));
            File.WriteAllText(Path.Combine(folder, AttractReel.ChecksumFile), checksum + "\n");
        }
        catch (Exception e) when (e is InputRecordingException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("The attract reel could not be written: " + e.Message);
            return 1;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"attract reel: level {AttractReel.Level}, {recording.FrameCount} frames ({recording.Duration:0.0} s), checksum {checksum}, written to {folder}"));
        return 0;
    }

    private sealed class ProblemLines(List<string> into) : ILogSink
    {
        public void Write(LogLevel level, string text)
        {
            // AttractHost forwards warnings too, but they do not stop the reel from being written.
            if (level == LogLevel.Error)
            {
                into.Add(text);
            }
        }
    }
}
