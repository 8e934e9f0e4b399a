/*
 * Reads relationships through four slots of the library's method table, bound by position at
 * construction. Get and GetLatest retain the handler together with this manager and hand the
 * library the resulting pointer and one shared static callback. When that callback runs, it finds
 * the pair by the pointer, builds the list with Count and GetAt, calls the handler and releases
 * the pointer.
 */
namespace DiscordConnect;

/// <summary>The player's relationships on the chat service; the game does not use them.</summary>
public sealed class RelationshipsManager
{
    /// <summary>
    /// The static field keeps this delegate reachable, so it cannot be collected while the library
    /// still holds it.
    /// </summary>
    private static readonly RelationshipsCallback GetCallbackFFI = OnGet;

    private readonly nint _handle;
    private readonly FFIMethods _methods;

    internal RelationshipsManager(IChatServiceLibrary library, nint handle)
    {
        _handle = handle;
        var t = library.ReadMethodTable(handle);
        _methods = new((CountMethod)t[0], (GetRelationshipsMethod)t[1], (GetRelationshipsMethod)t[2], (GetRelationshipAtMethod)t[3]);
    }

    public delegate void GetHandler(Result result, IReadOnlyList<Relationship> relationships);

    /// <exception cref="ErrorException">The library reported a negative count.</exception>
    public uint Count()
    {
        var count = 0;
        _methods.Count(_handle, ref count);
        // Checked before the cast, since an unchecked cast turns -1 into 4294967295 and OnGet
        // would loop that far.
        if (count < 0)
        {
            throw new ErrorException(new Result(ResultType.InternalError, "Negative relationship count"));
        }

        return (uint)count;
    }

    public Relationship GetAt(uint index)
    {
        var relationship = new Relationship { Type = RelationshipType.Friend };
        _methods.GetAt(_handle, index, ref relationship);
        return relationship;
    }

    public void Get(GetHandler handler) => _methods.Get(_handle, Utility.Retain(new BoxedGetCallback(handler, this)), GetCallbackFFI);

    public void GetLatest(GetHandler handler) => _methods.GetLatest(_handle, Utility.Retain(new BoxedGetCallback(handler, this)), GetCallbackFFI);

    private static void OnGet(nint callbackData, Result result)
    {
        try
        {
            // A pointer already released yields null, so a repeated callback does nothing.
            if (Utility.Get<BoxedGetCallback>(callbackData) is { } boxed)
            {
                var list = new List<Relationship>();
                var count = boxed.Manager.Count();
                for (uint i = 0; i < count; i++)
                {
                    list.Add(boxed.Manager.GetAt(i));
                }

                boxed.Handler(result, list);
            }
        }
        finally
        {
            // Runs even when Count or the handler throws, so the retained pair does not stay in
            // the table.
            Utility.Release(callbackData);
        }
    }

    internal sealed record FFIMethods(CountMethod Count, GetRelationshipsMethod Get, GetRelationshipsMethod GetLatest, GetRelationshipAtMethod GetAt);

    private sealed record BoxedGetCallback(GetHandler Handler, RelationshipsManager Manager);
}
