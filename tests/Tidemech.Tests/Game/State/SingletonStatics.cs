using System.Reflection;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Game.State;

/// <summary>
/// Forgets what <see cref="Singleton{T}"/> keeps for one type across a run (its instance and its
/// destroyed mark), so each test starts as a fresh run would; the game itself never forgets them.
/// </summary>
internal static class SingletonStatics
{
    public static void Forget<T>() where T : Behaviour, new()
    {
        Field<T>("_instance").SetValue(null, null);
        Field<T>("applicationIsQuitting").SetValue(null, false);
    }

    private static FieldInfo Field<T>(string name) where T : Behaviour, new() =>
        typeof(Singleton<T>).GetField(name, BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new InvalidOperationException($"Singleton<{typeof(T).Name}> has no static field '{name}' to forget.");
}
