/*
 * Opens, switches and closes the craft result dialog by scaling. The pages and the two item cards
 * are shown or hidden through their own scale, while the root's scale is tweened for opening and
 * closing. Hide starts the shrinking and books AfterHide, which blanks the contents and then runs
 * the caller's callback; a new show cancels that booking. The cards are shared by the pages and
 * moved between them, so their authored positions are read once before the first move.
 */
using System.Numerics;
using AnvilRider.Game.Managers;
using AnvilRider.Platform.Core;
using AnvilRider.Platform.Tweening;
using AnvilRider.Platform.UI;

namespace AnvilRider.Game.UI.CraftPanel;

/// <summary>
/// The craft result dialog with its three pages: choose between the crafted and the equipped item,
/// a new item for an empty slot, and the info page of an equipped item.
/// </summary>
public sealed class CraftDialogController : Behaviour
{
    public const float OPEN_DELAY = 0.15f;
    public const float SCALE_DURATION = 0.35f;
    /// <summary>
    /// Longer than SCALE_DURATION, so the callback comes about 0.25 s after the shrinking has
    /// ended.
    /// </summary>
    public const float HIDE_SECONDS = 0.6f;

    private readonly Action _onCloseClicked;
    private readonly Action _afterHide;
    private readonly Action _onShown;
    private readonly Action _showCloseButton;
    private ITutorialManager? _tutorialManager;
    /// <summary>
    /// The authored places of the two cards. The choose page puts them back here; the single-card
    /// pages keep the height and centre the card.
    /// </summary>
    private Vector2 _craftedItemButtonStartPos;
    private Vector2 _equippedItemButtonStartPos;
    private bool _startPositionsRead;
    private Action? _pendingOnShown;
    private Action? _pendingOnHidden;
    private Tween _hideCall;

    public CraftDialogController()
    {
        _onCloseClicked = OnCloseClicked;
        _afterHide = AfterHide;
        _onShown = OnShown;
        _showCloseButton = ShowCloseButton;
    }

    public GameObject? DialogRoot { get; set; }
    public DialogBlackout? Blackout { get; set; }
    public RectTransform? CraftedItemButtonTransform { get; set; }
    public RectTransform? EquippedItemButtonTransform { get; set; }
    public Transform? ChooseDialogTransform { get; set; }
    public Transform? EquipDialogTransform { get; set; }
    public Transform? InfoDialogTransform { get; set; }
    public Button? CloseBtn { get; set; }

    /// <summary>True from a show until the hide has finished.</summary>
    public bool IsOpen => DialogRoot != null && DialogRoot.Transform.LocalScale.X > 0f;

    public void Construct(ITutorialManager tutorialManager) => _tutorialManager = tutorialManager;

    protected override void OnStart()
    {
        ReadStartPositions();
        CloseBtn?.OnClick.AddListener(_onCloseClicked);
        CloseBtn?.GameObject.SetActive(false);
    }

    /// <summary>
    /// An empty slot gets the new-item page with the crafted card alone in the middle; a filled
    /// slot gets both cards side by side. onShown runs when the opening tween completes, and is not
    /// called when there is no DialogRoot.
    /// </summary>
    public void ShowChooseOrNewItemDialog(bool isSlotEmpty, Action? onShown)
    {
        ReadStartPositions();
        SetScale(ChooseDialogTransform, isSlotEmpty ? 0f : 1f);
        SetScale(EquipDialogTransform, isSlotEmpty ? 1f : 0f);
        SetScale(InfoDialogTransform, 0f);
        if (EquippedItemButtonTransform != null)
        {
            EquippedItemButtonTransform.Transform.LocalScale = isSlotEmpty ? Vector3.Zero : Vector3.One;
            if (!isSlotEmpty) EquippedItemButtonTransform.AnchoredPosition = _equippedItemButtonStartPos;
        }
        if (CraftedItemButtonTransform != null)
        {
            CraftedItemButtonTransform.Transform.LocalScale = Vector3.One;
            CraftedItemButtonTransform.AnchoredPosition = isSlotEmpty
                ? new Vector2(0f, _craftedItemButtonStartPos.Y)
                : _craftedItemButtonStartPos;
        }
        if (DialogRoot == null) return;
        // A hide still waiting would otherwise run AfterHide and blank the page that was just set
        // up.
        _hideCall.Kill();
        _pendingOnShown = onShown;
        DialogRoot.SetActive(true);
        // Opens from nothing even if an earlier hide had not finished shrinking the root.
        DialogRoot.Transform.LocalScale = Vector3.Zero;
        World.Tweens.KillTarget(DialogRoot.Transform);
        DialogRoot.Transform.TweenScale(1f, SCALE_DURATION).SetEase(Ease.OutBack).SetDelay(OPEN_DELAY).LinkTo(GameObject).OnComplete(_onShown);
        Blackout?.ShowDelayed(Color.Black, OPEN_DELAY);
    }

    /// <summary>
    /// Shows the equipped card alone, centred and enlarged to 1.2. This page is left with the close
    /// button, which appears once the opening tween has completed; the other two pages do not ask
    /// for that button.
    /// </summary>
    public void ShowInfoItemDialog()
    {
        ReadStartPositions();
        SetScale(ChooseDialogTransform, 0f);
        SetScale(EquipDialogTransform, 0f);
        SetScale(InfoDialogTransform, 1f);
        if (CraftedItemButtonTransform != null) CraftedItemButtonTransform.Transform.LocalScale = Vector3.Zero;
        if (EquippedItemButtonTransform != null)
        {
            EquippedItemButtonTransform.Transform.LocalScale = new Vector3(1.2f);
            EquippedItemButtonTransform.AnchoredPosition = new Vector2(0f, _equippedItemButtonStartPos.Y);
        }
        if (DialogRoot == null) return;
        _hideCall.Kill();
        DialogRoot.SetActive(true);
        World.Tweens.KillTarget(DialogRoot.Transform);
        DialogRoot.Transform.TweenScale(1f, SCALE_DURATION).SetEase(Ease.OutBack).LinkTo(GameObject).OnComplete(_showCloseButton);
        Blackout?.Show(Color.Black);
    }

    /// <summary>
    /// Shrinks the root and calls onHidden after HIDE_SECONDS. The call is booked even without a
    /// DialogRoot, so a caller waiting for it still gets its turn. A second Hide replaces the
    /// callback and starts the wait again.
    /// </summary>
    public void Hide(Action? onHidden)
    {
        _pendingOnHidden = onHidden;
        if (DialogRoot != null)
        {
            World.Tweens.KillTarget(DialogRoot.Transform);
            DialogRoot.Transform.TweenScale(0f, SCALE_DURATION).SetEase(Ease.InBack).LinkTo(GameObject);
        }
        _hideCall.Kill();
        _hideCall = World.Tweens.CallLater(HIDE_SECONDS, _afterHide).LinkTo(GameObject);
        Blackout?.HideWithDelay(HIDE_SECONDS);
    }

    private void AfterHide()
    {
        // The contents are blanked here and not in Hide, so they stay visible while the dialog
        // shrinks.
        SetScale(ChooseDialogTransform, 0f);
        SetScale(EquipDialogTransform, 0f);
        SetScale(InfoDialogTransform, 0f);
        if (CraftedItemButtonTransform != null) CraftedItemButtonTransform.Transform.LocalScale = Vector3.Zero;
        if (EquippedItemButtonTransform != null) EquippedItemButtonTransform.Transform.LocalScale = Vector3.Zero;
        // Taken out of the field before the call, so a callback that calls Hide again does not
        // have its new callback wiped. OnShown does the same.
        var onHidden = _pendingOnHidden;
        _pendingOnHidden = null;
        onHidden?.Invoke();
        _tutorialManager?.OnOfflineDialogUnlocked();
    }

    private void OnShown()
    {
        var onShown = _pendingOnShown;
        _pendingOnShown = null;
        onShown?.Invoke();
    }

    private void ShowCloseButton() => CloseBtn?.GameObject.SetActive(true);

    private void OnCloseClicked()
    {
        Hide(null);
        // Hidden at once, so the button cannot be pressed again during the closing.
        CloseBtn?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Runs at the head of OnStart and of both show methods, whichever comes first. Reading again
    /// later would take a moved card, such as one centred at x 0, for the authored place.
    /// </summary>
    private void ReadStartPositions()
    {
        if (_startPositionsRead) return;
        _startPositionsRead = true;
        if (CraftedItemButtonTransform != null) _craftedItemButtonStartPos = CraftedItemButtonTransform.AnchoredPosition;
        if (EquippedItemButtonTransform != null) _equippedItemButtonStartPos = EquippedItemButtonTransform.AnchoredPosition;
    }

    private static void SetScale(Transform? transform, float scale)
    {
        if (transform != null) transform.LocalScale = new Vector3(scale);
    }

    protected override void OnDestroy()
    {
        if (DialogRoot != null) World.Tweens.KillTarget(DialogRoot.Transform);
        CloseBtn?.OnClick.RemoveAllListeners();
    }
}
