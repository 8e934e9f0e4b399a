using System.Numerics;
using Engine.Core;
using Quorvane.Services;
using Quorvane.Ui.Input;

namespace Quorvane.Ui.Widgets;

/// <summary>A clickable rectangle over a piece of text that opens its link in the browser.</summary>
public sealed class TextLink : Behaviour
{
    public PointerArea? BoxCollider { get; set; }

    public string TargetUrl { get; set; } = "";

    /// <summary>Spans the link from its top-left corner <paramref name="from"/> to its bottom-right corner <paramref name="to"/>.</summary>
    public void Set(Vector2 from, Vector2 to, string target)
    {
        TargetUrl = target;
        Transform.LocalPosition = new Vector3((from.X + to.X) / 2f, (from.Y + to.Y) / 2f, -1f);
        if (BoxCollider != null)
        {
            BoxCollider.Size = new Vector2(to.X - from.X, from.Y - to.Y);
        }
    }

    public void Click() => UrlOpener.Of(World).Open(TargetUrl);
}
