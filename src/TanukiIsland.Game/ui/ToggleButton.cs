using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.UI;

/// <summary>An on/off switch with a knob that slides across its body, and an ON or OFF label.</summary>
public sealed class ToggleButton : Component
{
    public const float SWITCHDURATION = 0.36f;

    public Image? backgroundImage;
    public RectTransform? handle;
    public Sprite? offImage, onImage;
    public Image? offText, onText;
    public bool toggleValue;
    public int setIndex;
    public float handlePosX = 90.85f;
    public Tween sequence;
    /// <summary>The frame of the last switch by the player (the settings panel reacts from the next frame on).</summary>
    public int switchedFrame = -1;

    public bool ToggleValue { get => toggleValue; set => toggleValue = value; }
    public int SetIndex { get => setIndex; set => setIndex = value; }

    /// <summary>The switch's button: flips the value and slides the knob.</summary>
    public void SwitchToggle()
    {
        setIndex = 0;
        toggleValue = !toggleValue;
        switchedFrame = Time.FrameCount;
        UpdateText();
        UpdateToggle(SWITCHDURATION);
        AudioManager.PlaySE(CuePath.Button);
    }

    public void UpdateText()
    {
        setIndex = toggleValue ? 1 : 0;
        if (onText != null) onText.Owner.SetActive(toggleValue);
        if (offText != null) offText.Owner.SetActive(!toggleValue);
    }

    /// <summary>Body picture at once; the knob slides over half the duration (unscaled), or jumps with 0.</summary>
    public void UpdateToggle(float duration)
    {
        if (backgroundImage != null) backgroundImage.Sprite = toggleValue ? onImage : offImage;
        if (handle == null) return;
        float x = toggleValue ? handlePosX : -handlePosX;
        if (duration > 0)
        {
            if (sequence.IsActive) sequence.Complete();
            sequence = handle.TweenAnchorX(x, duration * 0.5f).SetEase(Ease.InOutQuad).SetUpdate(unscaled: true);
        }
        else
        {
            if (sequence.IsActive) sequence.Kill();
            handle.AnchoredPosition = new Vector2(x, handle.AnchoredPosition.Y);
        }
    }

    public void SetItemToggle(bool value)
    {
        toggleValue = value;
        UpdateText();
        UpdateToggle(0);
    }
}
