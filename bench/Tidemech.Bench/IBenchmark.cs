namespace Tidemech.Bench;

/// <summary>
/// One benchmark. It measures ours and a baseline side by side in the same run and ends with
/// one line "RESULT NAME ratio=R target=T" (below 1 is faster unless the benchmark says otherwise).
/// </summary>
public interface IBenchmark
{
    string Name { get; }

    void Run();
}
