/*
 * Fixes the text of the keys that begin a recording's header lines. The reader matches them by
 * exact, case-sensitive comparison, so changing a value makes files that carry the old text fail
 * on an unknown entry.
 */
namespace Tidemech.Platform.Input;

/// <summary>The names of the header's entries, one spelling for the writer and the reader.</summary>
public sealed partial class InputRecording
{
    private const string SeedKey = "seed";
    private const string FixedDeltaKey = "fixed-delta";
    private const string StartSceneKey = "start-scene";
    private const string LevelKey = "level";
    /// <summary>
    /// Required in version 1 files; later versions refuse it as unknown.
    /// </summary>
    private const string FramesKey = "frames";

    private const string GameVersionKey = "game-version";
    private const string LevelHashKey = "level-hash";
    private const string PreferencesKey = "preferences";
    private const string AssistsKey = "assists";
    private const string ClockKey = "clock";
    private const string UiScaleKey = "ui-scale";
    private const string FieldOfViewKey = "field-of-view";
    private const string CameraShakeKey = "camera-shake";
    private const string KickOnFireKey = "kick-on-fire";
    private const string AimAssistKey = "aim-assist";
    private const string AimTogglesKey = "aim-toggles";
    private const string MapHeldKey = "map-held";
}
