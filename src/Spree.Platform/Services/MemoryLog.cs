namespace Spree.Platform;

/// <summary>A log that keeps its lines in memory (tests) and can pass them on.</summary>
public sealed class MemoryLog : ILog
{
    private readonly ILog? next;

    public MemoryLog(ILog? next = null)
    {
        this.next = next;
    }

    /// <summary>Every line in order, warnings included.</summary>
    public List<string> Lines { get; } = new();

    /// <summary>The warnings alone.</summary>
    public List<string> Warnings { get; } = new();

    public void Log(string line)
    {
        Lines.Add(line);
        next?.Log(line);
    }

    public void Warn(string line)
    {
        Lines.Add(line);
        Warnings.Add(line);
        next?.Warn(line);
    }
}
