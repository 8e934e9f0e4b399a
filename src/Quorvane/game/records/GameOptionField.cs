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
}

/// <summary>
/// One field of the options record: its name, its place and form in the bytes, the first format version that
/// carries it, the text id of its lobby row, and how to read and write it. Values pass as doubles, which hold
/// every float, int and uint exactly.
/// </summary>
public sealed record GameOptionField(
    string Name,
    OptionWireKind Wire,
    byte Version,
    StringNames? TextId,
    OptionEditor Editor,
    Func<GameOptionsData, double> Get,
    Action<GameOptionsData, double> Set)
{
    // Floats are moved as floats on the wire: widening to double would quiet a signalling NaN and change its bytes.
    private Func<GameOptionsData, float>? _getSingle;
    private Action<GameOptionsData, float>? _setSingle;

    /// <summary>A float field, carried as a float on the wire.</summary>
    public static GameOptionField Single(
        string name, StringNames textId, Func<GameOptionsData, float> get, Action<GameOptionsData, float> set) =>
        new(name, OptionWireKind.Single, 0, textId, OptionEditor.Number, o => get(o), (o, v) => set(o, (float)v))
        {
            _getSingle = get,
            _setSingle = set,
        };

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
