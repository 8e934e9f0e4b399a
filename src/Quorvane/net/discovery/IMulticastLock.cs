namespace VornNet;

/// <summary>
/// The phone platform's Wi-Fi multicast lock, which lets the radio pass broadcast datagrams up while held.
/// Desktop platforms have none: their factory fails, and listening goes on without it.
/// </summary>
public interface IMulticastLock : IDisposable
{
    bool IsHeld { get; }

    void Acquire();

    void Release();
}
