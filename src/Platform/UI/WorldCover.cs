using System.Numerics;

namespace AnvilRider.Platform.UI;

/// <summary>The part of the view that opaque UI hides from the 3D world, so the window need not draw the world there.</summary>
public static class WorldCover
{
    /// <summary>
    /// How far up from the view's bottom (view pixels) opaque, full-width images marked
    /// <see cref="Image.HidesWorld"/> reach, less their rounded top border, as of the last layout.
    /// </summary>
    public static float CoveredBottom(UiSystem ui)
    {
        float covered = 0f;
        float width = ui.ScreenSize.X;
        for (int i = 0; i < ui.NodeCount; i++)
        {
            var node = ui.GetNode(i);
            if (node.GroupAlpha < 0.999f) continue;
            var gameObject = node.GameObject;
            for (int c = 0; c < gameObject.ComponentCount; c++)
            {
                if (gameObject.GetComponentAt(c) is not Image { HidesWorld: true } image || !image.IsActiveAndEnabled) continue;
                if ((image.Color * image.Tint).A < 0.999f || image.FillMethod != FillMethod.None && image.FillAmount < 1f) continue;
                var m = node.ToScreen;
                // Only straight (unrotated, unmirrored) rects: their corners are the rect's bounds.
                if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f || m.M11 <= 0f || m.M22 <= 0f) continue;
                var min = Vector2.Transform(node.RectMin, m);
                var max = Vector2.Transform(node.RectMin + node.Size, m);
                if (min.X > 0.5f || max.X < width - 0.5f || min.Y > 0.5f) continue;
                float border = 0f;
                if (image.Sprite is { HasBorder: true } sprite && image.Sliced)
                    border = sprite.Border.W / (sprite.PixelsPerUnit * MathF.Max(image.CornerDensity, 1e-4f)) * m.M22;
                covered = MathF.Max(covered, max.Y - border - 1f);
            }
        }
        return MathF.Max(covered, 0f);
    }
}
