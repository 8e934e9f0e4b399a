using Engine.Core;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;

namespace Quorvane.Tests.Game.Players;

/// <summary>A HUD button that does nothing; a test reads whether its object is shown.</summary>
internal sealed class FakeButton : Behaviour, IKillButton, IUseButton, IReportButton
{
    public void PerformKill()
    {
    }

    public void SetCoolDown(float timer, float maxTimer)
    {
    }

    public void SetTarget(PlayerControl? target)
    {
    }

    public void SetTarget(IUsable? target)
    {
    }

    public void DoClick()
    {
    }

    public void SetActive(bool active)
    {
    }

    /// <summary>A button on a hidden object of its own.</summary>
    public static FakeButton Hidden(string name)
    {
        var holder = new GameObject(name);
        holder.SetActive(false);
        return holder.AddComponent<FakeButton>();
    }
}
