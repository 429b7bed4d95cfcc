using System.Runtime.ExceptionServices;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// One level of the catalogue: its file, read and checked the first time its level is wanted
/// (<see cref="LevelCatalog.Read"/>), or a level already read.
/// </summary>
public sealed class LevelSource
{
    private readonly ResourceStore? resources;
    private readonly string? resourceName;
    private Thread? reading;
    private ExceptionDispatchInfo? readFailure;
    private LevelData? readData;
    private List<string>? readProblems;

    private LevelSource(string fileName, ResourceStore? resources, string? resourceName, LevelData? data)
    {
        FileName = fileName;
        this.resources = resources;
        this.resourceName = resourceName;
        Data = data;
        IsRead = data is not null;
    }

    /// <summary>The file's name, as the problems name it.</summary>
    public string FileName { get; }

    /// <summary>True for a file of the game's own (resources/levels), false for one of a level folder.</summary>
    public bool IsBuiltIn => resources is not null;

    /// <summary>The level, once read; null before, or when its file was refused.</summary>
    public LevelData? Data { get; private set; }

    /// <summary>True once the file was read and checked, whether it passed or not.</summary>
    public bool IsRead { get; private set; }

    /// <summary>A level already read.</summary>
    public static LevelSource Of(LevelData data, string fileName = "") => new(fileName, null, null, data);

    /// <summary>A built-in level file, not read yet.</summary>
    public static LevelSource Unread(ResourceStore resources, string resourceName) => new(Path.GetFileName(resourceName), resources, resourceName, null);

    /// <summary>
    /// Starts reading and checking the file on a thread of its own, so that it is ready by the time
    /// the level is wanted. Only the file is touched there: what the check says reaches the log from
    /// <see cref="Read"/>, on the game's thread, and the level read is the same either way. (A thread
    /// starts in about a third of the time the thread pool takes to start its first.)
    /// </summary>
    internal void ReadAhead()
    {
        if (!IsRead && reading is null && resources is not null)
        {
            reading = new Thread(ReadAheadFile) { IsBackground = true, Name = "level file" };
            reading.Start();
        }
    }

    /// <summary>Reads and checks the file if that was not done yet; its problems (if any) are added to <paramref name="problems"/>.</summary>
    internal LevelData? Read(List<string> problems)
    {
        if (!IsRead)
        {
            if (reading is null)
            {
                ReadFile();
            }
            else
            {
                reading.Join();
                reading = null;
                // What went wrong there, as it went wrong.
                readFailure?.Throw();
            }
            IsRead = true;
            Data = readData;
            problems.AddRange(readProblems!);
        }
        return Data;
    }

    private void ReadAheadFile()
    {
        try
        {
            ReadFile();
        }
        catch (Exception ex)
        {
            readFailure = ExceptionDispatchInfo.Capture(ex);
        }
    }

    private void ReadFile()
    {
        var problems = new List<string>();
        readData = LevelFile.Parse(FileName, resources!.LoadText(resourceName!), problems);
        readProblems = problems;
    }
}
