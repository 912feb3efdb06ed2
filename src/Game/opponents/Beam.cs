using System.Collections;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Fades one renderer in or out through the dissolve parameter of its materials.</summary>
public sealed class Beam : Behaviour
{
    public const string DissolveParameter = "_DisintegrateAmount";

    public MeshRenderer? SourceRenderer;
    public Material[] EffectMaterials = Array.Empty<Material>();
    public float EffectLength = 3f;
    public AudioSource? EffectSource;
    public AudioClip? EffectSound;

    protected override void OnFirstFrame() => TakeMaterials();

    public void SetMaterialParms(float amount)
    {
        TakeMaterials();
        foreach (var m in EffectMaterials) m.SetFloat(DissolveParameter, amount);
    }

    public void BeamIn() => StartRoutine(Fade(true, false));

    public void BeamIn(float Length)
    {
        EffectLength = Length;
        BeamIn();
    }

    public void BeamOut(bool doDestroy) => StartRoutine(Fade(false, doDestroy));

    public void BeamOut(float Length, bool doDestroy)
    {
        EffectLength = Length;
        BeamOut(doDestroy);
    }

    /// <summary>The renderer's own material instances, so that fading one car leaves the others alone.</summary>
    private void TakeMaterials()
    {
        if (EffectMaterials.Length > 0)
        {
            // The car may give the renderer another instance of its own after we took ours (the hit
            // flash does): follow it, or the fade would go on in materials nobody draws.
            if (SourceRenderer != null && !ReferenceEquals(SourceRenderer.Materials, EffectMaterials))
                EffectMaterials = SourceRenderer.Materials;
            return;
        }
        SourceRenderer ??= GetComponent<MeshRenderer>();
        if (SourceRenderer == null) return;
        var own = SourceRenderer.Materials.Select(m => m.Clone()).ToArray();
        SourceRenderer.Materials = own;
        EffectMaterials = own;
    }

    private IEnumerator Fade(bool beamIn, bool destroy)
    {
        if (EffectSource != null && EffectSound != null)
        {
            // The sound's length replaces the one a caller has set, including that from
            // BeamController.
            EffectLength = EffectSound.Length;
            EffectSource.PlayOneShot(EffectSound);
        }
        float left = EffectLength;
        while (left > 0)
        {
            // With a length of 3 and 1 second left, this gives 0.33 fading in and 0.67 fading out.
            // A length of 0 skips the loop and so the division.
            SetMaterialParms(beamIn ? left / EffectLength : 1f - left / EffectLength);
            yield return Wait.Frame;
            left -= Clock.DeltaTime;
        }
        if (beamIn) SetMaterialParms(0f);
        else
        {
            SetMaterialParms(1.01f);
            if (destroy) Object.Destroy();
        }
    }
}
