namespace Pellux;

/// <summary>A pooled object; whoever took it from its pool calls <see cref="Recycle"/> once when done.</summary>
public interface IRecyclable
{
    void Recycle();
}
