using System.Text;
using System.Text.Json;

namespace Spree.Game;

public enum LevelJsonKind
{
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}

/// <summary>
/// A value of a level file with the place it starts at, so that every problem can say where it is.
/// Objects keep their fields in file order, a field given twice included; numbers keep the text the
/// file wrote, so that they are compared exactly as written.
/// </summary>
public sealed class LevelJson
{
    /// <summary>A file nested deeper than this is refused: no level needs more than three.</summary>
    public const int MaxDepth = 16;

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth + 1,
    };

    private LevelJson(LevelJsonKind kind, int offset)
    {
        Kind = kind;
        Offset = offset;
    }

    public LevelJsonKind Kind { get; }

    /// <summary>Where the value starts, in bytes from the start of the text.</summary>
    public int Offset { get; }

    /// <summary>A string's value, or a number as the file wrote it.</summary>
    public string Text { get; private set; } = "";

    /// <summary>An object's fields, in file order.</summary>
    public List<LevelJsonField> Fields { get; } = new();

    /// <summary>An array's values.</summary>
    public List<LevelJson> Items { get; } = new();

    /// <summary>The first field of that name, or null.</summary>
    public LevelJson? Field(string name)
    {
        foreach (LevelJsonField f in Fields)
        {
            if (f.Name == name)
            {
                return f.Value;
            }
        }
        return null;
    }

    /// <summary>
    /// Reads one JSON value from UTF-8 text (comments and trailing commas allowed). On a syntax
    /// error returns null with what is wrong, in plain words, and the byte offset it was found at.
    /// </summary>
    public static LevelJson? Parse(ReadOnlySpan<byte> utf8, out string? error, out int errorOffset)
    {
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        error = null;
        errorOffset = 0;
        if (utf8.Trim(" \t\r\n"u8).IsEmpty)
        {
            error = "the file is empty";
            return null;
        }
        LevelJson? root;
        try
        {
            reader.Read();
            root = ReadValue(ref reader, 0, ref error, ref errorOffset);
            if (root is null)
            {
                return null;
            }
        }
        catch (JsonException ex)
        {
            errorOffset = OffsetOf(utf8, ex.LineNumber ?? 0, ex.BytePositionInLine ?? 0);
            error = Describe(utf8, errorOffset);
            return null;
        }
        int end = (int)reader.BytesConsumed;
        try
        {
            if (!reader.Read())
            {
                return root;
            }
        }
        catch (JsonException)
        {
            // Whatever follows, it is more than the one value a level file holds.
        }
        errorOffset = end;
        while (errorOffset < utf8.Length && utf8[errorOffset] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
        {
            errorOffset++;
        }
        error = "more text after the level's closing '}' (a file holds one level)";
        return null;
    }

    /// <summary>The 1-based line and column of a byte offset; columns count characters as an editor does (UTF-16 units).</summary>
    public static (int Line, int Column) PositionOf(ReadOnlySpan<byte> utf8, int offset)
    {
        offset = Math.Clamp(offset, 0, utf8.Length);
        int line = 1;
        int lineStart = 0;
        for (int i = 0; i < offset; i++)
        {
            if (utf8[i] == (byte)'\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        int column = 1;
        ReadOnlySpan<byte> rest = utf8[lineStart..offset];
        while (!rest.IsEmpty)
        {
            System.Buffers.OperationStatus status = Rune.DecodeFromUtf8(rest, out Rune rune, out int used);
            column += status == System.Buffers.OperationStatus.Done ? rune.Utf16SequenceLength : 1;
            rest = rest[Math.Max(1, used)..];
        }
        return (line, column);
    }

    private static LevelJson? ReadValue(ref Utf8JsonReader reader, int depth, ref string? error, ref int errorOffset)
    {
        int at = (int)reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
                if (depth >= MaxDepth)
                {
                    error = $"nested more than {MaxDepth} deep";
                    errorOffset = at;
                    return null;
                }
                bool isObject = reader.TokenType == JsonTokenType.StartObject;
                var node = new LevelJson(isObject ? LevelJsonKind.Object : LevelJsonKind.Array, at);
                while (reader.Read())
                {
                    if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                    {
                        return node;
                    }
                    if (isObject)
                    {
                        int nameAt = (int)reader.TokenStartIndex;
                        if (!TryGetString(ref reader, out string name))
                        {
                            error = "a field name that is not valid text (a lone surrogate escape?)";
                            errorOffset = nameAt;
                            return null;
                        }
                        reader.Read();
                        LevelJson? value = ReadValue(ref reader, depth + 1, ref error, ref errorOffset);
                        if (value is null)
                        {
                            return null;
                        }
                        node.Fields.Add(new LevelJsonField(name, nameAt, value));
                    }
                    else
                    {
                        LevelJson? value = ReadValue(ref reader, depth + 1, ref error, ref errorOffset);
                        if (value is null)
                        {
                            return null;
                        }
                        node.Items.Add(value);
                    }
                }
                error = "the file ends before the level does (a '}' or ']' is missing)";
                errorOffset = at;
                return null;
            case JsonTokenType.String:
                if (!TryGetString(ref reader, out string text))
                {
                    error = "a text that is not valid (a lone surrogate escape?)";
                    errorOffset = at;
                    return null;
                }
                return new LevelJson(LevelJsonKind.String, at) { Text = text };
            case JsonTokenType.Number:
                return new LevelJson(LevelJsonKind.Number, at) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
                return new LevelJson(LevelJsonKind.True, at);
            case JsonTokenType.False:
                return new LevelJson(LevelJsonKind.False, at);
            default:
                return new LevelJson(LevelJsonKind.Null, at);
        }
    }

    private static bool TryGetString(ref Utf8JsonReader reader, out string text)
    {
        try
        {
            text = reader.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>The byte offset of the parser's 0-based line and byte in that line.</summary>
    private static int OffsetOf(ReadOnlySpan<byte> utf8, long line, long byteInLine)
    {
        int offset = 0;
        for (long l = 0; l < line && offset < utf8.Length; offset++)
        {
            if (utf8[offset] == (byte)'\n')
            {
                l++;
            }
        }
        return (int)Math.Min(utf8.Length, offset + byteInLine);
    }

    /// <summary>What the parser stopped at, in a designer's words.</summary>
    private static string Describe(ReadOnlySpan<byte> utf8, int offset)
    {
        if (offset >= utf8.Length || utf8[offset..].Trim(" \t\r\n"u8).IsEmpty)
        {
            return "the file ends before the level does (a '}', ']' or value is missing)";
        }
        Rune.DecodeFromUtf8(utf8[offset..], out Rune rune, out _);
        string shown = rune.Value switch
        {
            '\n' => "a line break",
            '\r' => "a line break",
            '\t' => "a tab",
            < 0x20 => $"the control character U+{rune.Value:X4}",
            _ => $"'{rune}'",
        };
        // What came before, to say what is missing.
        int before = offset - 1;
        while (before >= 0 && utf8[before] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
        {
            before--;
        }
        byte prev = before >= 0 ? utf8[before] : (byte)0;
        bool afterValue = prev is (byte)'"' or (byte)'}' or (byte)']' or (>= (byte)'0' and <= (byte)'9') or (byte)'e' or (byte)'l';
        if (rune.Value < 0x20 && InsideString(utf8, offset))
        {
            return $"{shown} inside a text (write \\n, \\t or \\u00XX instead)";
        }
        string hint = rune.Value switch
        {
            '\'' => " (texts and field names take double quotes)",
            _ when afterValue && (rune.Value is '"' or '{' or '[' || Rune.IsLetterOrDigit(rune)) => " (is a ',' missing before it?)",
            _ when Rune.IsLetter(rune) => " (texts and field names take double quotes; true, false and null are lower case)",
            '}' or ']' when prev == (byte)':' => " (a value is missing)",
            _ => "",
        };
        return $"unexpected {shown}{hint}";
    }

    /// <summary>True when an odd number of unescaped quotes stand before the offset on its line.</summary>
    private static bool InsideString(ReadOnlySpan<byte> utf8, int offset)
    {
        int start = offset;
        while (start > 0 && utf8[start - 1] != (byte)'\n')
        {
            start--;
        }
        bool inside = false;
        for (int i = start; i < offset; i++)
        {
            if (utf8[i] == (byte)'\\' && inside)
            {
                i++;
            }
            else if (utf8[i] == (byte)'"')
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
