namespace Quorvane.Benchmarks.Transport;

/// <summary>One row of the comparison table: what is measured, its unit, and the per-run values of each library.</summary>
internal sealed class TransportFigure(string label, string format)
{
    public string Label { get; } = label;

    public string Format { get; } = format;

    public List<double> Pellux { get; } = [];

    public List<double> LiteNetLib { get; } = [];

    public List<double> For(string library) => library == "Pellux" ? Pellux : LiteNetLib;
}
