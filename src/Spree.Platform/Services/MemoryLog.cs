namespace Spree.Platform;

/// <summary>A log that keeps its lines in memory (tests) and can pass them on.</summary>
public sealed class MemoryLog : ILog
{
    private readonly ILog? next;

    public MemoryLog(ILog? next = null)
    {
        this.next = next;
    }

    public List<string> Lines { get; } = new();

    public void Log(string line)
    {
        Lines.Add(line);
        next?.Log(line);
    }
}
