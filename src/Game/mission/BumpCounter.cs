using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.UI;
using Curbside.Game.State;

namespace Curbside.Game.Mission;

/// <summary>
/// Counts the player's touches: any contact of the vehicle (or its trailer) with a wall, barrier, cone,
/// post, kerb or another vehicle. Each touch plays a knock and shows the cue with the count for a
/// moment. The road and the ground it stands on, its own cargo and its own trailer are no touch; a
/// body scraping along one thing counts once, not at every new contact.
/// </summary>
public sealed class BumpCounter : Behaviour
{
    public SceneObject? cue;
    public Text? cueText;
    public AudioSource? bumpSound;
    public AudioClip? clipBump;
    /// <summary>How long the cue stays up after a touch, seconds of game time.</summary>
    public float cueSeconds = 1.2f;
    /// <summary>A new contact with the same thing within this many seconds is the same touch.</summary>
    public float sameTouchSeconds = 1f;

    public int Touches { get; private set; }

    float cueUntil = -1;
    // The things touched lately and when each was last in contact: a new contact with one of them
    // within the second is the same touch, whatever else was touched in between.
    readonly List<(Collider with, float at)> recent = new();
    // The cue's texts, made once: a level is not touched hundreds of times.
    static readonly string[] cueTexts = MakeCueTexts(50);

    protected override void Start()
    {
        cue?.SetActive(false);
        Watch(FindWithTag(Tags.Player));
        Watch(FindWithTag(Tags.Trailer));
    }

    void Watch(SceneObject? o)
    {
        if (o == null || o.GetComponent<BumpRelay>() != null) return;
        var self = this;
        o.Add<BumpRelay>(r => r.counter = self);
    }

    protected override void Update()
    {
        if (cueUntil >= 0 && Time.time >= cueUntil) { cue?.SetActive(false); cueUntil = -1; }
    }

    /// <summary>A contact reported by the vehicle <paramref name="from"/>; counted when it is a touch.</summary>
    public void Bump(Collision c, SceneObject from)
    {
        if (!IsTouch(c, from)) return;
        float now = Time.time;
        bool same = false;
        for (int i = recent.Count - 1; i >= 0; i--)
        {
            var (with, at) = recent[i];
            if (now - at >= sameTouchSeconds || with.IsDestroyed) { recent.RemoveAt(i); continue; }
            if (with == c.Collider) { recent[i] = (with, now); same = true; }
        }
        if (same) return;
        recent.Add((c.Collider, now));
        Touches++;
        if (cueText != null) cueText.Value = Touches < cueTexts.Length ? cueTexts[Touches] : "TOUCH " + Touches;
        cue?.SetActive(true);
        cueUntil = Time.time + cueSeconds;
        if (bumpSound != null && clipBump != null) { bumpSound.Clip = clipBump; bumpSound.Play(); }
    }

    static bool IsTouch(Collision c, SceneObject from)
    {
        var other = c.Collider.Owner;
        if (c.Collider.IsTrigger) return false;
        var body = c.Collider.AttachedRigidbody?.Owner;
        if (other.CompareTag(Tags.Road) || other.CompareTag(Tags.Player) || other.CompareTag(Tags.Trailer) || other.CompareTag(Tags.Item)) return false;
        if (body != null && (body.CompareTag(Tags.Player) || body.CompareTag(Tags.Trailer) || body.CompareTag(Tags.Item))) return false;
        // The open ground under the grass: the wheels stand on it, and a body that drops onto it touches nothing.
        if (other.Name == "Ground") return false;
        return !IsPartOf(other.Transform, from.Transform);
    }

    static bool IsPartOf(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    static string[] MakeCueTexts(int n)
    {
        var t = new string[n];
        for (int i = 0; i < n; i++) t[i] = i == 1 ? "TOUCH!" : "TOUCH x" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }
}
