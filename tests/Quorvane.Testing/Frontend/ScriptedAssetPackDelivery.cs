using Quorvane.Services.AssetPacks;

namespace Quorvane.Testing.Frontend;

/// <summary>
/// An asset-pack delivery a test drives by hand: the configured packs, which are present, each pack's size answer,
/// and retrieve requests and cellular-data dialogs whose state the test sets between frames. Every call is recorded.
/// </summary>
public sealed class ScriptedAssetPackDelivery : IAssetPackDelivery
{
    private readonly List<string> _packs = [];

    public IReadOnlyList<string> ConfiguredPacks => _packs;

    public HashSet<string> Present { get; } = new(StringComparer.Ordinal);

    /// <summary>The size answer per pack: bytes and error; a pack without one answers 0 bytes.</summary>
    public Dictionary<string, (long Bytes, AssetPackErrorCode Error)> Sizes { get; } = new(StringComparer.Ordinal);

    /// <summary>Every size query, in order; a test completes each through <see cref="Operation{T}.Complete"/> unless <see cref="SizesAnswerAtOnce"/>.</summary>
    public List<Operation<long>> SizeQueries { get; } = [];

    public bool SizesAnswerAtOnce { get; set; } = true;

    /// <summary>Every retrieve request, in order.</summary>
    public List<Request> Retrievals { get; } = [];

    /// <summary>Made for each retrieve; by default a request that completes without error when the test says so.</summary>
    public Func<string, Request> MakeRequest { get; set; } = name => new Request(name);

    public List<Operation<CellularDataAnswer>> CellularDialogs { get; } = [];

    public ScriptedAssetPackDelivery Configure(params string[] packs)
    {
        _packs.AddRange(packs);
        return this;
    }

    public bool IsDownloaded(string packName) => Present.Contains(packName);

    public IAssetPackOperation<long> GetDownloadSize(string packName)
    {
        var (bytes, error) = Sizes.TryGetValue(packName, out var answer) ? answer : (0L, AssetPackErrorCode.NoError);
        var query = new Operation<long>(packName);
        SizeQueries.Add(query);
        if (SizesAnswerAtOnce)
        {
            query.Complete(bytes, error);
        }

        return query;
    }

    public IAssetPackRequest Retrieve(string packName)
    {
        var request = MakeRequest(packName);
        Retrievals.Add(request);
        return request;
    }

    public IAssetPackOperation<CellularDataAnswer> ShowCellularDataConfirmation()
    {
        var dialog = new Operation<CellularDataAnswer>("cellular");
        CellularDialogs.Add(dialog);
        return dialog;
    }

    public sealed class Operation<T>(string name) : IAssetPackOperation<T>
    {
        public string Name { get; } = name;

        public bool IsDone { get; private set; }

        public AssetPackErrorCode Error { get; private set; }

        public T Value { get; private set; } = default!;

        public void Complete(T value, AssetPackErrorCode error = AssetPackErrorCode.NoError)
        {
            Value = value;
            Error = error;
            IsDone = true;
        }
    }

    public sealed class Request(string name) : IAssetPackRequest
    {
        public string Name { get; } = name;

        public bool IsDone { get; set; }

        public AssetPackStatus Status { get; set; } = AssetPackStatus.Pending;

        public AssetPackErrorCode Error { get; set; }

        public float DownloadProgress { get; set; }

        public void Finish(AssetPackErrorCode error = AssetPackErrorCode.NoError)
        {
            Error = error;
            Status = error == AssetPackErrorCode.NoError ? AssetPackStatus.Available : AssetPackStatus.Failed;
            DownloadProgress = error == AssetPackErrorCode.NoError ? 1f : DownloadProgress;
            IsDone = true;
        }
    }
}
