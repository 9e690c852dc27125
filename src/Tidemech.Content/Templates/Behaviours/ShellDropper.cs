using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// Drops artillery shells around its spot every few seconds of game time; each bursts where it
/// lands. A level's droppers take turns, half a second apart (their <see cref="Turn"/>), so their
/// shells fall in a ragged barrage rather than all in one frame.
/// </summary>
public sealed class ShellDropper : Behaviour
{
    public const float FirstDrop = 2f;
    public const float TurnGap = 0.5f;

    public Template? Shell { get; set; }

    /// <summary>Its place among the level's droppers: the first drop comes that many gaps after the first dropper's, wrapped within one period.</summary>
    public int Turn { get; set; }

    public float Period { get; set; } = 3.5f;

    public float Spread { get; set; } = 9f;

    public float DropHeight { get; set; } = 22f;

    protected override void OnStart() => InvokeRepeating(nameof(Drop), FirstDrop + (Turn * TurnGap % Period), Period);

    private void Drop()
    {
        if (Shell == null)
        {
            return;
        }

        Vector3 at = Object.Position + new Vector3(Host.Random.Range(-Spread, Spread), DropHeight, Host.Random.Range(-Spread, Spread));
        SceneObject shell = Scene.Instantiate(Shell, at, Quaternion.Identity);
        Scene.Destroy(shell, 6f);
    }
}
