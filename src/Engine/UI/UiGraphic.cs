namespace AirtimeRush.Engine;

/// <summary>
/// Something a canvas draws inside its object's <see cref="UiRect"/>: an image, a raw image or a text.
/// Graphics draw in hierarchy order (parents before children, earlier siblings first), so later ones
/// are on top and are the first to be hit by the mouse.
/// </summary>
public abstract class UiGraphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/>; buttons and sliders set it to show hover, press and disabled looks.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the mouse can hit this graphic (and so the button or slider it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    public UiRect? Rect => Object.GetComponent<UiRect>();

    /// <summary>The colour drawn: colour times tint.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    /// <summary>Sets the alpha of <see cref="Color"/>, keeping its other channels.</summary>
    public void SetAlpha(float alpha) => Color = Color.WithAlpha(alpha);

    /// <summary>Draws into <paramref name="screenRect"/>; <paramref name="scale"/> is pixels per reference pixel.</summary>
    public abstract void Paint(IUiPainter painter, Rect screenRect, float scale);
}

/// <summary>A picture: a texture, or a part of one given in texture pixels (top-left origin).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? source = null)
    {
        Texture = texture;
        Source = source ?? new Rect(0, 0, texture.Width, texture.Height);
    }

    public Texture Texture { get; }

    public Rect Source { get; }

    public string Name => Texture.Name;
}
