using BenchmarkDotNet.Attributes;
using NSec.Cryptography;
using PelluxX25519 = Pellux.Crypto.X25519;

namespace Quorvane.Benchmarks.Pellux;

/// <summary>
/// One X25519 key agreement (scalar times a peer's public point) in Pellux's own code against libsodium through
/// NSec. The goal is within 3 times libsodium's time with no allocation per agreement.
/// </summary>
[MemoryDiagnoser]
public class X25519Benchmarks
{
    private readonly byte[] _scalar = Convert.FromHexString("77076d0a7318a57d3c16c17251b26645df4c2f87ebc0992ab177fba51db92c2a");
    private readonly byte[] _peerPublic = Convert.FromHexString("de9edb7d7b7dc1b4d35b61c2ece435373f8343c85b78674dadfc7e146f882b4f");
    private readonly byte[] _output = new byte[32];
    private Key? _key;
    private PublicKey? _peerKey;

    [GlobalSetup]
    public void Setup()
    {
        var algorithm = KeyAgreementAlgorithm.X25519;
        _key = Key.Import(algorithm, _scalar, KeyBlobFormat.RawPrivateKey);
        _peerKey = PublicKey.Import(algorithm, _peerPublic, KeyBlobFormat.RawPublicKey);
    }

    [GlobalCleanup]
    public void Cleanup() => _key?.Dispose();

    [Benchmark(Baseline = true)]
    public bool Libsodium()
    {
        using var shared = KeyAgreementAlgorithm.X25519.Agree(_key!, _peerKey!);
        return shared != null;
    }

    [Benchmark]
    public bool Pellux() => PelluxX25519.Func(_output, _scalar, _peerPublic);
}
