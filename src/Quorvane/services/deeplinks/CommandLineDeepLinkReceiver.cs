using Engine.Core;

namespace Quorvane.Services.DeepLinks;

/// <summary>
/// The desktop's link source: a "quorvane:" argument on the app's command line, delivered in the first frame
/// (once the front end's listeners are up). <see cref="Enqueue"/> adds more (the app queues there the links that
/// later starts hand over), delivered at the next <see cref="DeliverPending"/>; main thread only.
/// </summary>
public sealed class CommandLineDeepLinkReceiver : IDeepLinkReceiver
{
    public const string SchemePrefix = "quorvane:";

    private readonly Queue<string> _pending = new();

    public CommandLineDeepLinkReceiver(IEnumerable<string> links)
    {
        foreach (var link in links)
        {
            Enqueue(link);
        }
    }

    public event Action<string, IReadOnlyDictionary<string, string>>? LinkActivated;

    /// <summary>The receiver of <paramref name="world"/>; a command-line one without links when none is registered.</summary>
    public static IDeepLinkReceiver Of(World world) => world.GetOrAddService<IDeepLinkReceiver>(() => new CommandLineDeepLinkReceiver([]));

    /// <summary>Takes the game's links out of <paramref name="args"/>, leaving the other arguments in order.</summary>
    public static string[] TakeLinks(ref string[] args)
    {
        var links = args.Where(IsLink).ToArray();
        args = [.. args.Where(a => !IsLink(a))];
        return links;
    }

    public static bool IsLink(string argument) => argument.StartsWith(SchemePrefix, StringComparison.OrdinalIgnoreCase);

    /// <summary>The query of <paramref name="link"/> as decoded pairs; a repeated name keeps its first value.</summary>
    public static IReadOnlyDictionary<string, string> ParseQuery(string link)
    {
        var query = new Dictionary<string, string>(StringComparer.Ordinal);
        var start = link.IndexOf('?', StringComparison.Ordinal);
        if (start < 0)
        {
            return query;
        }

        var end = link.IndexOf('#', start);
        var text = end < 0 ? link[(start + 1)..] : link[(start + 1)..end];
        foreach (var pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var cut = pair.IndexOf('=', StringComparison.Ordinal);
            var name = Decode(cut < 0 ? pair : pair[..cut]);
            var value = cut < 0 ? "" : Decode(pair[(cut + 1)..]);
            query.TryAdd(name, value);
        }

        return query;
    }

    public void Enqueue(string link) => _pending.Enqueue(link);

    /// <summary>Main thread: raises the event for each waiting link, in order.</summary>
    public void DeliverPending()
    {
        while (_pending.TryDequeue(out var link))
        {
            LinkActivated?.Invoke(link, ParseQuery(link));
        }
    }

    private static string Decode(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            return text;
        }
    }
}
