using Engine.Core;
using Quorvane.Core.Localisation;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Lobby.Options;

/// <summary>One row of the game-settings menu; its <see cref="Title"/> names the option it edits.</summary>
public abstract class OptionBehaviour : Behaviour
{
    public StringNames Title { get; set; }

    /// <summary>Fired by the row's buttons after its value changed (or was pressed at the end of its range).</summary>
    public Action<OptionBehaviour>? OnValueChanged { get; set; }

    public virtual float GetFloat() => throw new NotImplementedException();

    public virtual int GetInt() => throw new NotImplementedException();

    public virtual bool GetBool() => throw new NotImplementedException();

    /// <summary>Hides the row's buttons: a player who is not the host reads the options but cannot change them.</summary>
    public void SetAsPlayer()
    {
        foreach (var button in GetComponentsInChildren<PassiveButton>(includeInactive: true))
        {
            button.GameObject.SetActive(false);
        }
    }

    /// <summary>Steps the row's value up, as its plus button does; a check box flips.</summary>
    public abstract void StepUp();

    /// <summary>Steps the row's value down, as its minus button does; a check box flips.</summary>
    public abstract void StepDown();

    /// <summary>Re-reads the option, as when the row is enabled again.</summary>
    public void Reload()
    {
        GameObject.SetActive(false);
        GameObject.SetActive(true);
    }
}
