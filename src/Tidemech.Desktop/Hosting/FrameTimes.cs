namespace Tidemech.Desktop.Hosting;

/// <summary>
/// When one window frame's parts happened, in seconds on the window's clock: the start of its
/// period on the 60 Hz schedule, the start of its work, the end of the game's step (the work's
/// start when the frame stepped nothing), the end of its drawing, and its end (the swap and the
/// input's sample done). A frame whose end lies past its period's start plus one period missed it.
/// </summary>
internal readonly record struct FrameTimes(double PeriodStart, double WorkStart, double StepEnd, double Drawn, double End);
