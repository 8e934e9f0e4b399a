using System.Collections;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Frontend.MainMenu;

namespace Quorvane.Frontend.Accounts;

/// <summary>
/// The consoles' press-a-button sign-in screen. Phones have no console layer, so nothing adds users or sends
/// invitations here; only the fade into the next scene works.
/// </summary>
public sealed class SignInUserOnButtonPress : Behaviour
{
    public const float FadeSeconds = 0.25f;

    public event Action? OnButtonPress;

    public SceneChanger? SceneChanger { get; set; }

    public SpriteRenderer? FillScreen { get; set; }

    public TextTranslator? Text { get; set; }

    public bool InviteReceived { get; private set; }

    /// <summary>Fades out, waits a frame, and lets the held scene load finish.</summary>
    public IEnumerator ContinueToNextScene()
    {
        StartCoroutine(FadeToBlack());
        yield return null;
        SceneChanger?.AllowFinishLoadingScene();
    }

    public IEnumerator FadeToBlack()
    {
        if (FillScreen == null)
        {
            yield break;
        }

        FillScreen.GameObject.SetActive(true);
        for (var t = 0f; t < FadeSeconds; t += Time.DeltaTime)
        {
            FillScreen.Color = Color.Lerp(Color.Clear, Color.Black, t * 4f);
            yield return null;
        }

        FillScreen.Color = Color.Black;
    }

    /// <summary>Adding a user is a console step; phones have none.</summary>
    public void AddUser() => OnButtonPress?.Invoke();
}
