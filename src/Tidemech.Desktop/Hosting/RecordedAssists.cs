using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The assists a replay plays with: those its recording's stamp carries (none when it names none),
/// installed before the front end's own so the mission reads these and not the player's settings now.
/// </summary>
internal sealed class RecordedAssists : IAssistOptions, IFrameService
{
    public RecordedAssists(AssistSettings assists) => Assists = assists;

    public AssistSettings Assists { get; }

    /// <summary>The assists of a stamped recording, or null for one without a stamp; a stamp whose assists do not read gives a message.</summary>
    public static RecordedAssists? For(InputRecording recording, out string? problem)
    {
        problem = null;
        if (recording.Stamp is not RecordingStamp stamp)
        {
            return null;
        }

        if (!AssistSettings.TryParse(stamp.Assists, out AssistSettings assists, out string error))
        {
            problem = "its assists cannot be read: " + error + ".";
            return null;
        }

        return new RecordedAssists(assists);
    }

    public void Tick(Host host)
    {
    }
}
