using TanukiIsland.Engine;

namespace TanukiIsland.Game.Menu;

/// <summary>An on/off switch: a knob that slides to one side over a background that changes with the state.</summary>
public class BaseToggleButton : Component
{
    public Image? backgroundImage;
    public RectTransform? handle;
    public Sprite? offImage, onImage;
    public SceneObject? offText, onText;
    public bool toggleValue;
    public int setIndex;
    public float handlePosX;
    public Tween sequence;
    public const float SWITCHDURATION = 0.36f;

    private bool _activated;

    // The knob's distance from the centre is taken from the scene's layout when the switch first becomes active.
    protected override void Awake()
    {
        if (_activated) return;
        _activated = true;
        if (handle != null) handlePosX = MathF.Abs(handle.AnchoredPosition.X);
        UpdateText();
        UpdateToggle(0);
    }

    public virtual void SetItemToggle(bool isbool)
    {
        toggleValue = isbool;
        UpdateText();
        UpdateToggle(0);
    }

    public virtual void SwitchToggle(int index) { }

    public virtual void UpdateText()
    {
        setIndex = toggleValue ? 1 : 0;
        Utilties.ObjectActiveChange(onText, toggleValue);
        Utilties.ObjectActiveChange(offText, !toggleValue);
    }

    public virtual void UpdateToggle(float duration)
    {
        float target = toggleValue ? handlePosX : -handlePosX;
        if (backgroundImage != null) backgroundImage.Sprite = toggleValue ? onImage : offImage;
        if (handle == null) return;
        if (duration > 0)
        {
            if (sequence.IsActive) sequence.Complete();
            sequence = handle.TweenAnchorX(target, duration / 2).SetEase(Ease.OutQuad).SetUpdate(true);
        }
        else
        {
            if (sequence.IsActive) sequence.Kill();
            handle.AnchoredPosition = new System.Numerics.Vector2(target, handle.AnchoredPosition.Y);
        }
    }
}

/// <summary>
/// The set switch of an item row: on puts the item on the first free usable stump, off takes it
/// away and moves the later stumps' items up, so the set items always fill stump 1, then 2, then 3.
/// </summary>
public sealed class ItemToggle : BaseToggleButton
{
    public override void SwitchToggle(int itemIdx)
    {
        if (toggleValue)
        {
            toggleValue = false;
            UpdateText();
            UpdateToggle(SWITCHDURATION);
            StumpCountUpdate(false, itemIdx, itemIdx + 1);
            return;
        }
        AudioManager.PlaySE(CuePath.Button);
        var s = CommonData._storageAll;
        int max = CommonData.stumpMax;
        if (s == null || max == 0 || itemIdx < 0 || itemIdx >= CommonData.items.Length) return;
        int id = CommonData.items[itemIdx].id;
        bool room = false;
        for (int n = 0; n < max && n < 3; n++)
        {
            int on = Stump(s, n);
            if (on == 0 || on == id) { room = true; break; }
        }
        if (!room) return;
        toggleValue = true;
        UpdateText();
        UpdateToggle(SWITCHDURATION);
        StumpCountUpdate(true, itemIdx, itemIdx + 1);
    }

    private static int Stump(StorageAll s, int n) => n switch { 0 => s.stump1ItemId, 1 => s.stump2ItemId, _ => s.stump3ItemId };

    /// <summary>Puts the item on a stump or takes it off, keeping the stumps packed, and shows the stumps on the island.</summary>
    public void StumpCountUpdate(bool boolean, int itemIdx, int animalIdx)
    {
        var s = CommonData._storageAll;
        if (s == null || itemIdx < 0 || itemIdx >= CommonData.items.Length) return;
        int id = CommonData.items[itemIdx].id;
        int s1 = s.stump1ItemId, s2 = s.stump2ItemId, s3 = s.stump3ItemId;
        int max = CommonData.stumpMax;
        var entries = MenuDialogs.Entries(s);
        if (boolean)
        {
            if (s1 != id && s2 != id && s3 != id)
            {
                if (s1 == 0 && max >= 1) s.stump1ItemId = id;
                else if (s2 == 0 && max >= 2) s.stump2ItemId = id;
                else if (s3 == 0 && max >= 3) s.stump3ItemId = id;
                if (animalIdx >= 0 && animalIdx < entries.Length) entries[animalIdx].isItemSet = 1;
            }
        }
        else
        {
            if (s1 == id) { s.stump1ItemId = s2; s.stump2ItemId = s3; s.stump3ItemId = 0; }
            else if (s2 == id) { s.stump2ItemId = s3; s.stump3ItemId = 0; }
            else if (s3 == id) s.stump3ItemId = 0;
            if (animalIdx >= 0 && animalIdx < entries.Length) entries[animalIdx].isItemSet = 0;
        }
        var gm = Owner.Scene?.FindWithTag("GameController")?.GetComponent<GameManager>() ?? GameManager.instance;
        gm?.StumpUpdate();
    }
}
