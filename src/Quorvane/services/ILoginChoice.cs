using Engine.Core;

namespace Quorvane.Services;

/// <summary>The choice between signing in, playing as a guest and playing offline, which the service opens.</summary>
public interface ILoginChoice
{
    GameObject GameObject { get; }

    void Bind(Action signIn, Action guest, Action offline);

    void Open();

    void Close();
}
