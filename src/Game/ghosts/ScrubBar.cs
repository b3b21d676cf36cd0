using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Ghosts;

/// <summary>The replay's time bar: pressing or dragging along it seeks to that share of the drive.</summary>
public sealed class ScrubBar : Behaviour, IPointerDownHandler, IDragHandler
{
    public ReplayDirector? director;

    public void OnPointerDown(PointerEventData e) => Seek(e);
    public void OnDrag(PointerEventData e) => Seek(e);

    void Seek(PointerEventData e)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || director == null) return;
        var r = rt.ScreenRect;
        if (r.W <= 0) return;
        director.SeekShare(Math.Clamp((e.Position.X - r.X) / r.W, 0f, 1f));
    }
}
