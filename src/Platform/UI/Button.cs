using AnvilRider.Platform.Core;

namespace AnvilRider.Platform.UI;

/// <summary>Tints a button gives its graphic in each state (multiplied with the graphic's colour).</summary>
public readonly record struct ButtonColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ButtonColors Default = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A clickable element. Clicks run only while the button is enabled, interactable and under no
/// non-interactable group; its graphic draws and blocks the pointer either way.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private bool _pointerDown;
    private bool _pointerInside;
    private Action<Exception>? _onListenerError;

    public UiEvent OnClick { get; } = new();

    /// <summary>The button's own switch; the effective state also depends on the groups above it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state tints; defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ButtonColors Colors { get; set; } = ButtonColors.Default;

    /// <summary>Interactable itself and not under a non-interactable group.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    public bool IsPressed => _pointerDown && _pointerInside && IsActiveAndEnabled && IsInteractable();

    protected override void OnAwake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        // A disabled button leaves its graphic neutral, not in the disabled tint.
        if (TargetGraphic != null) TargetGraphic.Tint = Color.White;
    }

    // Late, so a group switched off during the frame is seen before drawing.
    protected override void OnLateUpdate()
    {
        if (World.IsShown) ApplyTint();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pointerDown = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        ApplyTint();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke(_onListenerError ??= e => World.Log.Error($"[Button] A click listener of '{Name}' failed: {e}"));
    }

    private void ApplyTint()
    {
        if (TargetGraphic == null || !IsActiveAndEnabled) return;
        var colors = Colors;
        TargetGraphic.Tint = !IsInteractable() ? colors.Disabled
            : _pointerDown && _pointerInside ? colors.Pressed
            : _pointerInside ? colors.Highlighted
            : colors.Normal;
    }
}
