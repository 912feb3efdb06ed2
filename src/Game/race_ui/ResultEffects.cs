using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The motion of the race's panels: dim layers fade in, result cards slide in, dialogs pop, the
/// success card spells "SUCCESS" and doubled coins float up as a hit text.
/// </summary>
public static class ResultEffects
{
    /// <summary>The dim layer fades from clear to its own colour whenever shown.</summary>
    public static void FadeIn(UiImage dim) =>
        dim.Object.AddComponent(new curve_fadeout_image { this_image = dim, initial_offset = 0f, final_offset = dim.Color.A, speed = 4f });

    /// <summary>The card slides in from <paramref name="from"/> (relative to its resting place) whenever shown.</summary>
    public static curveMove SlideIn(SceneObject card, Vector3 from, bool completedMessage = false) =>
        card.AddComponent(new curveMove
        {
            quickSlideDistance = from,
            speed = 1.6f,
            curve = AnimationCurve.ZeroToOne(Ease.OutCubic),
            effect_completed_msg = completedMessage,
        });

    /// <summary>The card swells in with a little overshoot whenever shown.</summary>
    public static void PopIn(SceneObject card)
    {
        var clip = new AnimationClip("pop in")
            .Scale("", Ease.OutBack, (0f, new Vector3(0.7f, 0.7f, 1f)), (0.3f, Vector3.One));
        card.AddComponent(new Animation { Clip = clip, UpdateMode = AnimationUpdateMode.Unscaled });
    }

    /// <summary>Letter by letter, one animation event each, with the jingle at the first.</summary>
    public static UiText SuccessCaption(SceneObject card, Vector2 position, float size)
    {
        var text = UiBuilder.Text(card, "success", "", size);
        text.Rect!.Place(new Vector2(0.5f, 0f), position, new Vector2(600, size + 12));
        text.Color = RaceHud.Good;
        text.OutlineWidth = 1.5f;
        var caption = text.Object.AddComponent(new SuccessTextScript { success = text });
        var clip = new AnimationClip("success letters").AddEvent(0.05f, nameof(SuccessTextScript.plau_sound));
        for (int i = 0; i < caption.ch.Length; i++) clip.AddEvent(0.1f + 0.07f * i, nameof(SuccessTextScript.TextAdd));
        text.Object.AddComponent(new Animation { Clip = clip, UpdateMode = AnimationUpdateMode.Unscaled });
        return text;
    }

    /// <summary>A floating text that rises and fades along one of three eased paths, then goes.</summary>
    public static Template HitTextTemplate(Color colour, float size)
    {
        var clips = new AnimationClip?[3];
        float[] drift = { 0f, -40f, 40f };
        for (int i = 0; i < 3; i++)
        {
            clips[i] = new AnimationClip("hit " + i)
                .Move("text", Ease.OutCubic, (0f, Vector3.Zero), (1.2f, new Vector3(drift[i], -60f, 0)))
                .Scale("text", Ease.OutBack, (0f, new Vector3(0.4f, 0.4f, 1f)), (0.25f, Vector3.One))
                .Fade("text", Ease.InQuad, (0.6f, 1f), (1.3f, 0f));
        }
        return new Template("hit text", w =>
        {
            var root = new SceneObject(w, "hit text");
            root.AddComponent<UiRect>().SizeDelta = new Vector2(300, size + 10);
            var text = UiBuilder.Text(root, "text", "", size);
            text.Rect!.Stretch();
            text.Color = colour;
            text.OutlineWidth = 2f;
            var controller = new AnimatorController("Hit Text");
            foreach (var c in clips) controller.AddState(c!);
            controller.DefaultState = controller.AddState("idle");
            root.AddComponent(new Animator { Controller = controller, UpdateMode = AnimationUpdateMode.Unscaled });
            root.AddComponent(new HitText { clips = clips, Offset = new Vector3(0, -30, 0), RandomizeIntensity = new Vector3(24, 6, 0), DestroyTime = 1.4f });
            return root;
        });
    }
}

/// <summary>Each time its panel shows, floats a hit text with the panel's number over the given spot.</summary>
public sealed class HitTextOnShow : Behaviour
{
    public Template? hit_text;
    public SceneObject? at;
    public UiText? source;
    public string prefix = "+";
    /// <summary>Where on <see cref="at"/> the text starts, in its parent's units.</summary>
    public Vector3 offset;

    private bool _due;

    protected override void OnActivate() => _due = true;

    // After the frame's work, so the number shown is the one the panel was opened with.
    protected override void OnLateFrame()
    {
        if (!_due) return;
        _due = false;
        if (hit_text == null || at == null) return;
        var hit = World.Spawn(hit_text, Vector3.Zero, Quaternion.Identity, at);
        hit.Transform.LocalPosition = offset;
        var text = hit.GetComponentInChildren<UiText>(includeInactive: true);
        if (text != null) text.Text = prefix + (source?.Text ?? "");
    }
}
