// The checks .ci/wine-check runs on what the Windows build made under Wine, with nothing but the
// .NET SDK (dotnet run .ci/wine-check.cs -- COMMAND ...):
//   races A.json B.json   the two --report lines hold the same, non-empty races
//   screenshot FILE.png   the picture shows a race of the first level and its HUD
// Exit 0 when the check holds, 1 (with the reasons) when it does not, 2 on a usage mistake.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json.Nodes;

try
{
    return args switch
    {
        ["races", string a, string b] => SameRaces(a, b),
        ["screenshot", string png] => RaceOnScreen(png),
        _ => Usage(),
    };
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine($"wine-check: {e.Message}");
    return 1;
}

static int Usage()
{
    Console.Error.WriteLine("usage: dotnet run wine-check.cs -- races A.json B.json | screenshot FILE.png");
    return 2;
}

static int SameRaces(string a, string b)
{
    JsonNode? ra = Races(a);
    JsonNode? rb = Races(b);
    if (ra is not JsonArray { Count: > 0 } || rb is null)
    {
        Console.Error.WriteLine($"races: {a} has no finished race");
        return 1;
    }
    if (!JsonNode.DeepEquals(ra, rb))
    {
        Console.Error.WriteLine("races: the two builds played different races");
        Console.Error.WriteLine($"  {a}: {ra.ToJsonString()}");
        Console.Error.WriteLine($"  {b}: {rb.ToJsonString()}");
        return 1;
    }
    Console.WriteLine($"races: equal ({((JsonArray)ra).Count} race(s)): {ra.ToJsonString()}");
    return 0;
}

// The report is the one line the program prints on standard output.
static JsonNode? Races(string file)
{
    string? line = File.ReadLines(file).LastOrDefault(l => l.TrimStart().StartsWith('{'));
    return line is null ? null : JsonNode.Parse(line)?["races"];
}

// A fresh player's first race is the first level: the sunny sky over the lilac-striped road, with
// the race's HUD on top. The regions are fractions of the picture, so any window size will do.
static int RaceOnScreen(string file)
{
    Picture p = Picture.Load(file);
    var problems = new List<string>();
    var (top, share) = p.MostCommon();
    int distinct = p.Distinct();
    Console.WriteLine($"screenshot: {p.Width}x{p.Height}, {distinct} colours, the commonest {share:P0}");
    if (distinct < 200 || share > 0.5)
    {
        problems.Add($"a nearly blank picture ({distinct} colours; {share:P0} of it is {top})");
    }

    // The HUD's valuation bars: the player's blue over the rival's red, across the top.
    Check(p, problems, "the player's valuation bar", 0.24, 0.034, 0.78, 0.056, 0.40, 8, (60, 140, 255));
    Check(p, problems, "the rival's valuation bar", 0.24, 0.062, 0.78, 0.082, 0.40, 8, (240, 90, 80));
    // The player's money in gold figures at the top right.
    Check(p, problems, "the gold money figures", 0.76, 0.10, 0.95, 0.135, 0.10, 30, (255, 196, 40));
    // The road's two stripes fill the bottom of the picture between the kerbs.
    Check(p, problems, "the road", 0.30, 0.80, 0.70, 0.97, 0.70, 12, (186, 160, 255), (160, 130, 240));
    // Something stands on the road (runners, shops): the middle is not one flat colour.
    int middle = p.Distinct(0.25, 0.35, 0.75, 0.75);
    Console.WriteLine($"  the middle of the track: {middle} colours");
    if (middle < 60)
    {
        problems.Add($"the middle of the track holds only {middle} colours: no runners or shops drawn");
    }

    foreach (string problem in problems)
    {
        Console.Error.WriteLine($"screenshot: {problem}");
    }
    return problems.Count == 0 ? 0 : 1;
}

static void Check(Picture p, List<string> problems, string what, double x0, double y0, double x1, double y1, double least, int tolerance, params (int R, int G, int B)[] colours)
{
    double share = p.Share(x0, y0, x1, y1, tolerance, colours);
    Console.WriteLine($"  {what}: {share:P0} of its region (at least {least:P0})");
    if (share < least)
    {
        problems.Add($"{what} is missing: {share:P0} of its region has its colour, at least {least:P0} expected");
    }
}

/// <summary>An 8-bit RGB or RGBA PNG, as the game saves its screenshots.</summary>
internal sealed class Picture
{
    private readonly byte[] rgb;

    private Picture(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>The share of the region's pixels within the tolerance (on each channel) of one of the colours.</summary>
    public double Share(double x0, double y0, double x1, double y1, int tolerance, (int R, int G, int B)[] colours)
    {
        int hits = 0;
        int all = 0;
        foreach ((int x, int y) in Region(x0, y0, x1, y1))
        {
            (int r, int g, int b) = At(x, y);
            all++;
            if (colours.Any(c => Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance))
            {
                hits++;
            }
        }
        return all == 0 ? 0 : (double)hits / all;
    }

    /// <summary>Distinct colours in the region, counted after dropping the low 3 bits of each channel.</summary>
    public int Distinct(double x0 = 0, double y0 = 0, double x1 = 1, double y1 = 1) =>
        Region(x0, y0, x1, y1).Select(q => Key(At(q.X, q.Y))).Distinct().Count();

    /// <summary>The commonest colour (low 3 bits dropped) and the share of the picture it covers.</summary>
    public (string Colour, double Share) MostCommon()
    {
        var top = Region(0, 0, 1, 1).GroupBy(q => Key(At(q.X, q.Y))).MaxBy(g => g.Count())!;
        int k = top.Key;
        return ($"rgb({(k >> 10) << 3}, {((k >> 5) & 31) << 3}, {(k & 31) << 3})", (double)top.Count() / (Width * Height));
    }

    private static int Key((int R, int G, int B) c) => (c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3);

    private IEnumerable<(int X, int Y)> Region(double x0, double y0, double x1, double y1)
    {
        for (int y = (int)(y0 * Height); y < Math.Min(Height, (int)(y1 * Height)); y++)
        {
            for (int x = (int)(x0 * Width); x < Math.Min(Width, (int)(x1 * Width)); x++)
            {
                yield return (x, y);
            }
        }
    }

    public static Picture Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }))
        {
            throw new InvalidDataException($"{path} is not a PNG");
        }
        int pos = 8;
        int width = 0;
        int height = 0;
        int channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                channels = (data[8], data[9], data[12]) switch
                {
                    (8, 2, 0) => 3,
                    (8, 6, 0) => 4,
                    _ => throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA without interlacing is read"),
                };
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] bytes = raw.ToArray();
        int stride = width * channels;
        if (width == 0 || bytes.Length != (stride + 1) * height)
        {
            throw new InvalidDataException($"{path}: the picture data is cut short");
        }
        var rgb = new byte[width * height * 3];
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: PNG filter {filter}"),
                };
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < width; x++)
            {
                Array.Copy(cur, x * channels, rgb, (y * width + x) * 3, 3);
            }
            (prev, cur) = (cur, prev);
        }
        return new Picture(width, height, rgb);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
