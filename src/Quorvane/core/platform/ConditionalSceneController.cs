/*
 * Holds one scene controller per hardware family; with Misc unset it resolves to null.
 */
namespace Quorvane.Core.Platform;

public sealed class ConditionalSceneController : PEW.ConditionalValue<SceneController?>
{
    public ConditionalSceneController()
    {
    }

    public ConditionalSceneController(SceneController? value)
        : base(value)
    {
    }
}
