namespace Tidemech.Platform.Shell;

/// <summary>Starts a program with an argument vector (no shell, no command-line string), without waiting for it.</summary>
public interface IProcessStarter
{
    /// <summary>Starts <paramref name="program"/>; false when it could not be started (a missing program, say).</summary>
    bool Start(string program, IReadOnlyList<string> arguments);

    /// <summary>Starts <paramref name="program"/> as <see cref="Start(string, IReadOnlyList{string})"/> does and reports its exit code, from any thread, when it ends.</summary>
    bool Start(string program, IReadOnlyList<string> arguments, Action<int> exited) => Start(program, arguments);
}
