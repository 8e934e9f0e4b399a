using System.Collections;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Frontend.Online;

/// <summary>A label that shows a date-driven notice, checked again every second for as long as it exists.</summary>
public sealed class EventNoticeShower : Behaviour
{
    public const string AprilLine = "Happy April Fools! Enjoy voZ Rerud!";

    public TextRenderer? Output { get; set; }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (true)
        {
            var notice = Constants.ShouldFlipRirad() ? AprilLine + "\n" : "";
            if (Output != null)
            {
                Output.Text = notice;
            }

            yield return new WaitForSeconds(1f);
        }
    }
}
