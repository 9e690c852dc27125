using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>Drops artillery shells around its spot every few seconds of game time; each bursts where it lands.</summary>
public sealed class ShellDropper : Behaviour
{
    public Template? Shell { get; set; }

    public float Period { get; set; } = 3.5f;

    public float Spread { get; set; } = 9f;

    public float DropHeight { get; set; } = 22f;

    protected override void OnStart() => InvokeRepeating(nameof(Drop), 2f, Period);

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
