/*
 * Gathers the Beam components under a car and starts their fades together, writing the length into
 * each one first.
 */
using System.Collections;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Starts the dissolve on every renderer of a car at once.</summary>
public sealed class BeamController : Behaviour
{
    public List<Beam> BeamObjects = new();
    public float EffectLength = 3f;

    protected override void OnFirstFrame() => Collect();

    public void BeamIn()
    {
        // BeamIn can be called before the first frame has filled the list, so it collects for
        // itself.
        Collect();
        float length = GameManager.level_no <= 2 ? 1f : 3f;
        foreach (var b in BeamObjects)
        {
            b.EffectLength = length;
            b.BeamIn();
        }
    }

    public void BeamOut(bool Destroy)
    {
        foreach (var b in BeamObjects)
        {
            b.EffectLength = 3f;
            b.BeamOut(Destroy);
        }
    }

    public void do_it() => BeamOut(false);

    private void Collect()
    {
        // A list that already has entries is kept as it is; only an empty one is searched for
        // again.
        if (BeamObjects.Count == 0) BeamObjects.AddRange(Object.GetComponentsInChildren<Beam>());
    }
}
