namespace Quorvane.Services;

/// <summary>The form that asks a young player's guardian for permission, which the service opens.</summary>
public interface IPermissionsForm
{
    void Show();
}
