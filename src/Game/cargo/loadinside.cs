using Curbside.Engine.Core;
using Curbside.Engine.Physics;

using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>
/// The truck's cargo area. Every time a piece leaves it counts as a loss, for good: a piece that falls
/// out and bounces back still counts, and one that leaves twice counts twice. More than four losses
/// lose the level.
/// </summary>
public sealed class loadinside : Behaviour
{
    /// <summary>Losses allowed before the level is lost.</summary>
    const int AllowedLosses = 4;

    /// <summary>The scene manager object; looked up by its tag before the first frame, whatever the scene set.</summary>
    public SceneObject? Itemfallenfailedmenu;
    public int itemsfallen;

    protected override void Start()
    {
        Itemfallenfailedmenu = FindWithTag(Tags.SceneManager);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != Tags.Item) return;
        itemsfallen++;
        if (itemsfallen <= AllowedLosses) return;
        // Without the scene manager the losses are still counted, but the level goes on.
        var menu = Itemfallenfailedmenu?.GetComponent<finishfaileditemmen>();
        if (menu == null) return;
        menu.enableitemfailmen();
        Time.timeScale = 0f;
    }

    /// <summary>Bound to a control in the scene.</summary>
    public void Pause() => Time.timeScale = 0f;
}
