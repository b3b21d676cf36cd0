using System.Collections;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;

namespace Curbside.Game.Garage;

/// <summary>
/// A presentation camera that keeps looking at its target and glides between fixed stations; N steps to
/// the next station, wrapping after the last.
/// </summary>
public sealed class GarageCamera : Behaviour
{
    public Transform? target;
    public Vector3[] camPosition = Array.Empty<Vector3>();
    /// <summary>Glides per second: 1 takes one second from station to station, smaller is slower.</summary>
    public float cameraMoveSpeed = 1f;
    public int targetPosition;

    protected override void Update()
    {
        if (target != null && !target.Owner.IsDestroyed) Transform.LookAt(target.Position);
        if (Input.GetKeyDown(Key.N)) NextTarget();
    }

    public void NextTarget()
    {
        if (camPosition.Length == 0) return;
        targetPosition = targetPosition < camPosition.Length - 1 ? targetPosition + 1 : 0;
        StartCoroutine(MoveResource(Transform, camPosition[targetPosition], cameraMoveSpeed));
    }

    public void DeActivateTarget()
    {
        if (targetPosition != 1 || camPosition.Length == 0) return;
        targetPosition = 0;
        StartCoroutine(MoveResource(Transform, camPosition[0], cameraMoveSpeed));
    }

    /// <summary>Glides to station <paramref name="number"/> (a station button); a number with no station glides back to the current one.</summary>
    public void GoTarget(int number)
    {
        if (number >= 0 && number < camPosition.Length) targetPosition = number;
        if (targetPosition < 0 || targetPosition >= camPosition.Length) return;
        StartCoroutine(MoveResource(Transform, camPosition[targetPosition], cameraMoveSpeed));
    }

    public void SetTarget(Transform transform_t) => target = transform_t;

    /// <summary>Moves an object in a straight line to a point, <paramref name="speed"/> glides per second, landing exactly on it.</summary>
    public IEnumerator MoveResource(Transform resourceTransform, Vector3 endPosition, float speed)
    {
        var start = resourceTransform.Position;
        // A glide that could never end is taken as a jump.
        if (!(speed > 0f)) { resourceTransform.Position = endPosition; yield break; }
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime * speed;
            if (resourceTransform.Owner.IsDestroyed) yield break;
            resourceTransform.Position = start + (endPosition - start) * Math.Clamp(t, 0f, 1f);
            if (t >= 1f) yield break;
            yield return null;
        }
    }
}
