/*
 * Checks the hold-or-toggle choice at two levels: the control's own logic, fed key states frame by
 * frame, and a running mission whose aim and map read their modes from an options object. The
 * mission test starts the host with those options, then swaps in a scripted input source that
 * presses both keys for one frame and releases them. Comparing the state during the press with the
 * state after it tells the modes apart.
 */
using Tidemech.Content.Levels;
using Tidemech.Content.Rig;
using Tidemech.Content.Scenes;
using Tidemech.Content.Ui;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Rig;

/// <summary>Aiming and the map, each held or toggled as the player chose.</summary>
[Collection("Statics")]
public sealed class HeldControlsTests : MissionTestBase
{
    // Frame by frame: whether the key is down, and whether the control is on after that frame, held and toggled.
    [Theory]
    [InlineData(false, "1100100", "1100100")]
    [InlineData(true, "1100100", "1111000")]
    [InlineData(true, "1010", "1100")]
    public void AHeldControlLastsWhileItsKeyIsDownAndAToggledOneFlipsAtEachPress(bool toggles, string keyDown, string on)
    {
        var input = new InputState();
        var control = default(HoldOrToggle);
        var seen = new System.Text.StringBuilder();
        // The control carries its state from frame to frame, so one instance must see the whole
        // string. Toggled, "1100100" has presses at the first and fifth frames only; the second is
        // the same press still held, which gives "1111000".
        foreach (char c in keyDown)
        {
            input.SetHeldKeys(c == '1' ? new[] { "k" } : Array.Empty<string>());
            seen.Append(control.Update(input, "k", toggles) ? '1' : '0');
        }

        Assert.Equal(on, seen.ToString());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AMissionsAimAndMapFollowThePlayersChoice(bool aimToggles, bool mapHeld)
    {
        Host host = OptionedMission.Start(new ControlOptions(aimToggles, mapHeld));
        CameraRig rig = host.Scene.FindObjectOfType<CameraRig>()!;
        LevelMap map = host.Scene.FindObjectOfType<LevelMap>()!;
        host.Step();
        // The map's starting state is read rather than assumed, because a toggled map flips from
        // whatever it was.
        bool mapBefore = map.Shown;

        // Both keys down for a frame, then up.
        host.InputSource = new KeyFrames(new[] { KeyNames.Aim, KeyNames.Map }, Array.Empty<string>());
        host.Step();
        // During the press aim is on in either mode. After release a toggled control keeps its new
        // state and a held one drops.
        Assert.Equal((true, mapHeld || !mapBefore), (rig.Aiming, map.Shown));
        host.Step(2);
        Assert.Equal((aimToggles, !mapHeld && !mapBefore), (rig.Aiming, map.Shown));
    }

    private sealed class KeyFrames(params string[][] frames) : IInputSource
    {
        private int _frame;

        /// <summary>
        /// Past the last entry the final frame repeats, so the keys stay up for later steps; at
        /// least one frame must be given.
        /// </summary>
        public void Poll(Host host, InputState input) => input.SetHeldKeys(frames[Math.Min(_frame++, frames.Length - 1)]);
    }

    private sealed class ControlOptions(bool aimToggles, bool mapHeld) : IControlOptions, IFrameService
    {
        public bool AimToggles => aimToggles;

        public bool MapHeld => mapHeld;

        public void Tick(Host host)
        {
        }
    }
}
