using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>The checkpoint marker: changes its look once the player has passed it.</summary>
public sealed class point_Checked : Behaviour
{
    public Material? checkedMaterial;
    public Material? _mat;
    public bool is_checked;

    private List<MeshRenderer>? _renderers;
    private Material[]? _checkedMaterials;

    protected override void OnFirstFrame()
    {
        _mat = Object.GetComponentInChildren<MeshRenderer>()?.Material;
        // Gathered ahead, so that passing the checkpoint at speed costs no allocation.
        _renderers = Object.GetComponentsInChildren<MeshRenderer>();
        if (checkedMaterial != null) _checkedMaterials = new[] { checkedMaterial };
    }

    public void _checked()
    {
        if (is_checked) return;
        World.Find(Tags.interactive_sound)?.Send(SoundEvents.play_CheckPoint);
        is_checked = true;
        if (checkedMaterial == null) return;
        if (_checkedMaterials == null || _checkedMaterials[0] != checkedMaterial) _checkedMaterials = new[] { checkedMaterial };
        foreach (var r in _renderers ?? Object.GetComponentsInChildren<MeshRenderer>()) r.Materials = _checkedMaterials;
    }
}
