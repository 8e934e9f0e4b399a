using Engine.Core;
using Engine.Drawing;
using Quorvane.Services;

namespace Quorvane.Frontend.Popups;

/// <summary>A text popup that other code fills and shows; its button closes it.</summary>
public sealed class GenericPopup : Behaviour, INotePopup
{
    public TextRenderer? TextArea { get; set; }

    /// <summary>Destroy the popup on close instead of hiding it.</summary>
    public bool DestroyOnClose { get; set; }

    public void Show(string text)
    {
        if (TextArea != null)
        {
            TextArea.Text = text;
        }

        GameObject.SetActive(true);
    }

    public void Close()
    {
        if (DestroyOnClose)
        {
            Destroy(GameObject);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}
