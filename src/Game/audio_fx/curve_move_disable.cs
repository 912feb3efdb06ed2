/*
 * Shows a panel for the length of one slide: Begin notes the resting place and displaces the
 * panel, then OnFrame moves it back and deactivates the object.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Slides in from an offset along a curve whenever shown, then hides itself on arrival (a passing caption).</summary>
public sealed class curve_move_disable : Behaviour
{
    public AnimationCurve curve = AnimationCurve.ZeroToOne(Ease.OutCubic);
    public float speed = 1f;
    public Vector3 targetToReach;
    public float incrementStep;
    public Transform? thisTransform;
    public bool QuickSlideOnEnable = true;
    public Vector3 quickSlideDistance = new(-200, 0, 0);
    public bool first_time = true;

    protected override void OnFirstFrame()
    {
        first_time = false;
        Begin();
    }

    protected override void OnActivate()
    {
        if (!first_time) Begin();
    }

    private void Begin()
    {
        thisTransform = Transform;
        // Read afresh at each showing and before the displacement, so the panel has to be at its
        // resting place when this runs.
        targetToReach = thisTransform.LocalPosition;
        if (!QuickSlideOnEnable) return;
        thisTransform.LocalPosition = SlideStep.Along(thisTransform, quickSlideDistance);
        incrementStep = 0;
    }

    protected override void OnFrame()
    {
        if (thisTransform == null) return;
        // Either test ends the showing. With QuickSlideOnEnable off the panel already stands on
        // its target, so it hides on the first frame after Begin.
        if (incrementStep >= 1f || thisTransform.LocalPosition == targetToReach)
        {
            // Back at rest for the next showing.
            thisTransform.LocalPosition = targetToReach;
            Object.SetActive(false);
            return;
        }
        thisTransform.LocalPosition = SlideStep.Slide(thisTransform.LocalPosition, targetToReach, curve, ref incrementStep, speed, Clock);
    }
}
