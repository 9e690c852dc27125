namespace Tidemech.Game.Mission;

/// <summary>
/// The assists the player chose, offered by a front end that has them (registered as a host
/// service); without the service a mission plays by its own rules (<see cref="AssistSettings.Off"/>).
/// Read every frame, so a change applies at once.
/// </summary>
public interface IAssistOptions
{
    AssistSettings Assists { get; }
}
