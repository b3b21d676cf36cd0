using System.Collections;
using Curbside.Engine.Core;

using Curbside.Game.State;

namespace Curbside.Game.Garage;

/// <summary>Switches the garage's orbit camera (the object tagged "Camera4") between held still and draggable.</summary>
public sealed class DragCamera : Behaviour
{
    public CameraMove? cm;

    protected override void Awake() => StartCoroutine(SetUp());

    IEnumerator SetUp()
    {
        yield return WaitForEndOfFrame.Instance;
        cm = FindWithTag(Tags.Camera4)?.GetComponent<CameraMove>();
    }

    public void EnableDrag(bool state)
    {
        if (cm != null) cm.canDrag = state;
    }
}
