/*
 * Hides at most one arrow, chosen by the level number, once on the first frame; other levels leave
 * the arrows as they were.
 */
using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Direction arrows: level 6 hides the second, level 10 the first.</summary>
public sealed class EnableArrows : Behaviour
{
    public SceneObject?[] Arrows = Array.Empty<SceneObject?>();

    protected override void OnFirstFrame()
    {
        if (GameManager.level_no == 6)
        {
            // Index 1 needs two entries; shorter arrays are left alone.
            if (Arrows.Length >= 2) Arrows[1]?.SetActive(false);
        }
        else if (GameManager.level_no == 10)
        {
            if (Arrows.Length >= 1) Arrows[0]?.SetActive(false);
        }
    }
}
