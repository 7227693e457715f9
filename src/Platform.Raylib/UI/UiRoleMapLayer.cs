using System.Numerics;
using AnvilRider.Platform.UI;

namespace AnvilRider.Platform.Raylib.UI;

/// <summary>Keeps a <see cref="UiRoleMap"/> up to date with what each drawn frame shows; added only when asked for.</summary>
public sealed class UiRoleMapLayer : IRaylibLayer
{
    private readonly UiRoleMap _map;

    public UiRoleMapLayer(UiRoleMap map) => _map = map;

    public void BeforeFrame(RaylibFrameContext context) { }

    // After the frame is drawn, so the list is what the window shows now.
    public void Draw(RaylibFrameContext context) => _map.Update(new Vector2(context.ViewportX, context.ViewportY));
}
