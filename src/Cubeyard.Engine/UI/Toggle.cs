namespace Cubeyard.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="isOn"/>, <see cref="graphic"/> (a check mark) is shown
/// only while on, and <see cref="onValueChanged"/> reports each change, from a click or from code.
/// In a <see cref="ToggleGroup"/> turning one on turns the others off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOnValue;
    private ToggleGroup? groupValue;
    private Graphic? graphicValue;

    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? graphic
    {
        get => graphicValue;
        set { graphicValue = value; ShowState(); }
    }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            if (groupValue == value) return;
            groupValue?.Unregister(this);
            groupValue = value;
            if (value is null) return;
            value.Register(this);
            if (isOnValue) value.NotifyToggleOn(this);
        }
    }

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOnValue == value) return;
        if (!value && groupValue is { allowSwitchOff: false } g && g.isActiveAndEnabled && !OtherOn(g)) return;
        isOnValue = value;
        if (value) groupValue?.NotifyToggleOn(this, notify);
        ShowState();
        if (notify) onValueChanged.Invoke(value);
    }

    private bool OtherOn(ToggleGroup g)
    {
        foreach (Toggle t in g.registeredToggles)
            if (t != this && t.isOn) return true;
        return false;
    }

    private void ShowState()
    {
        if (graphicValue is not null) graphicValue.enabled = isOnValue;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOnValue;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        groupValue?.Register(this);
        ShowState();
    }

    protected internal override void OnDestroy() => groupValue?.Unregister(this);
}
