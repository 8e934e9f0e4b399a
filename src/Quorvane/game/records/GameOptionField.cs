using System.Collections.Immutable;
using System.Globalization;
using Quorvane.Core.Localisation;

namespace Quorvane.Game.Records;

/// <summary>How a field is laid out in the options' bytes.</summary>
public enum OptionWireKind
{
    Byte,
    Boolean,
    Int32,
    UInt32,
    Single,
}

/// <summary>What kind of lobby row edits a field; <see cref="None"/> for fields no row edits.</summary>
public enum OptionEditor
{
    None,
    Number,
    Toggle,
    Choice,
    Map,
}

/// <summary>
/// The value that taking the recommendations gives a field, for a player count of 4 to 15, the game mode and the
/// field's default; null leaves the field as it is.
/// </summary>
public delegate double? OptionRecommendation(int players, GameModes mode, double? defaultValue);

/// <summary>
/// One field of the options record: its name, its place and form in the bytes, the first format version that
/// carries it, its default and recommendation, and for the lobby the text id of its row and summary line, its
/// editor, range, step, pattern and unit. Values pass as doubles, which hold every float, int and uint exactly.
/// </summary>
public sealed record GameOptionField(
    string Name,
    OptionWireKind Wire,
    Func<GameOptionsData, double> Get,
    Action<GameOptionsData, double> Set)
{
    /// <summary>For the host's own choices, which taking the recommendations leaves as they are.</summary>
    public static readonly OptionRecommendation Kept = static (_, _, _) => null;

    // Floats are moved as floats on the wire: widening to double would quiet a signalling NaN and change its bytes.
    private Func<GameOptionsData, float>? _getSingle;
    private Action<GameOptionsData, float>? _setSingle;

    /// <summary>The first format version whose bytes carry the field.</summary>
    public byte Version { get; init; }

    /// <summary>The title of the field's lobby row and the label of its summary line.</summary>
    public StringNames? TextId { get; init; }

    public OptionEditor Editor { get; init; }

    /// <summary>A new record's value; null for a field set otherwise (the keywords follow the system language).</summary>
    public double? Default { get; init; }

    /// <summary>What taking the recommendations gives the field; unset, its default.</summary>
    public OptionRecommendation? Recommendation { get; init; }

    /// <summary>The lowest value an editor offers.</summary>
    public float Min { get; init; }

    /// <summary>The highest value an editor offers.</summary>
    public float Max { get; init; }

    /// <summary>How far the lobby row's minus and plus buttons move the value.</summary>
    public float Step { get; init; }

    /// <summary>The lobby row's .NET number pattern: "0.#" shows at most one decimal.</summary>
    public string Format { get; init; } = "0";

    public NumberSuffixes Unit { get; init; }

    /// <summary>No value (0 in the lobby row, under 1 in the summary) stands for no limit, shown as "∞".</summary>
    public bool ZeroIsInfinity { get; init; }

    /// <summary>The names of a choice's values, by value.</summary>
    public ImmutableArray<StringNames> Choices { get; init; } = [];

    /// <summary>
    /// A choice value past the list shows as the first (an unknown task-bar mode is the normal one) instead of the
    /// nearest.
    /// </summary>
    public bool UnknownChoiceIsFirst { get; init; }

    /// <summary>A float field, carried as a float on the wire.</summary>
    public static GameOptionField Single(string name, Func<GameOptionsData, float> get, Action<GameOptionsData, float> set) =>
        new(name, OptionWireKind.Single, o => get(o), (o, v) => set(o, (float)v))
        {
            Editor = OptionEditor.Number,
            _getSingle = get,
            _setSingle = set,
        };

    /// <summary>The field's value as the summary writes it: a float in its shortest form, any other as a whole number.</summary>
    public string ToInvariantString(GameOptionsData options) => _getSingle is not null
        ? _getSingle(options).ToString(CultureInfo.InvariantCulture)
        : ((long)Get(options)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The name of choice <paramref name="value"/>; one past the list is clamped or, where so marked, the first.</summary>
    public StringNames ChoiceName(int value) =>
        UnknownChoiceIsFirst && (value < 0 || value >= Choices.Length) ? Choices[0] : Choices[Math.Clamp(value, 0, Choices.Length - 1)];

    /// <summary>Writes the field little-endian; one-byte fields keep their value's low 8 bits.</summary>
    public void Write(BinaryWriter writer, GameOptionsData options)
    {
        if (_getSingle is not null)
        {
            writer.Write(_getSingle(options));
            return;
        }

        var value = Get(options);
        switch (Wire)
        {
            case OptionWireKind.Byte: writer.Write(unchecked((byte)(long)value)); break;
            case OptionWireKind.Boolean: writer.Write(value != 0); break;
            case OptionWireKind.Int32: writer.Write((int)value); break;
            case OptionWireKind.UInt32: writer.Write((uint)value); break;
            default: writer.Write((float)value); break;
        }
    }

    internal void Read(VornNet.IMessageFieldReader reader, GameOptionsData options)
    {
        if (_setSingle is not null)
        {
            _setSingle(options, reader.ReadSingle());
            return;
        }

        Set(options, Wire switch
        {
            OptionWireKind.Byte => reader.ReadByte(),
            OptionWireKind.Boolean => reader.ReadBoolean() ? 1 : 0,
            OptionWireKind.Int32 => reader.ReadInt32(),
            OptionWireKind.UInt32 => reader.ReadUInt32(),
            _ => reader.ReadSingle(),
        });
    }
}
