/*
 * Plays one slide per showing: Begin hides the follow-up objects and moves the panel off its
 * resting place, then OnFrame brings it back through SlideStep.Slide while incrementStep is below
 * 1. Reaching 0.4 shows the follow-ups and can notify the in-game GUI, with once keeping that to a
 * single time per slide. The resting place is read in OnCreate, before Begin displaces the panel.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// A panel that slides into its resting place along a curve whenever it is shown, and shows its
/// follow-up objects once it is 40 % of the way.
/// </summary>
public sealed class curveMove : Behaviour
{
    public AnimationCurve curve = AnimationCurve.ZeroToOne(Ease.OutCubic);
    public float speed = 1f;
    public Vector3 targetToReach;
    public float incrementStep;
    public Transform? thisTransform;
    public bool QuickSlideOnEnable = true;
    public Vector3 quickSlideDistance = new(-200, 0, 0);
    public bool first_time = true;
    public SceneObject?[] next_obj = Array.Empty<SceneObject?>();
    public bool once;
    public bool effect_completed_msg;
    public SceneObject? rateUs;

    protected override void OnCreate()
    {
        thisTransform = Transform;
        targetToReach = thisTransform.LocalPosition;
    }

    protected override void OnFirstFrame()
    {
        first_time = false;
        Begin();
    }

    protected override void OnActivate()
    {
        // An activation before the first frame is left to OnFirstFrame, so the first showing does
        // not begin twice.
        if (!first_time) Begin();
    }

    private void Begin()
    {
        once = false;
        foreach (var o in next_obj) o?.SetActive(false);
        // Without the quick slide incrementStep keeps its value, so after a finished slide the
        // follow-ups return on the next frame that is not held.
        if (!QuickSlideOnEnable || thisTransform == null) return;
        thisTransform.LocalPosition = SlideStep.Along(thisTransform, quickSlideDistance);
        incrementStep = 0;
    }

    protected override void OnFrame()
    {
        if (SlideStep.Held || (rateUs != null && rateUs.ActiveSelf) || thisTransform == null) return;
        if (incrementStep >= 0.4f && !once)
        {
            once = true;
            foreach (var o in next_obj) o?.SetActive(true);
            if (effect_completed_msg) World.Find(Tags.ingamegui)?.GetComponent<InGameGUI>()?.success_effect_completed();
        }
        if (incrementStep < 1f)
            thisTransform.LocalPosition = SlideStep.Slide(thisTransform.LocalPosition, targetToReach, curve, ref incrementStep, speed, Clock);
    }
}
