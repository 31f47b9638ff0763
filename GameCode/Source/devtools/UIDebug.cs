using System.Reflection;
using Engine;
using Kiln;

namespace Glimmerun;

/// <summary>One read-out row of the debug popup: a field of <see cref="GameDebug"/> and its label.</summary>
public class DebugField : KilnObject
{
    public string Name = "";
    public Type? Metatype;
    public Action<object?>? SetValue;
    public Func<object?>? GetValue;
    public UIKilnText? Label;
}

/// <summary>One command button of the debug popup: a parameterless method of <see cref="GameDebug"/>.</summary>
public class DebugFunction
{
    public string Name = "";
    public Func<object?>? Invoke;
    public UIKilnButton? Button;
}

/// <summary>
/// The developer's panel of cheat builds: read-outs, commands and toggles built once from the members of
/// <see cref="GameDebug"/> marked to be shown. Open over a run, it freezes the run; closing undoes only its own freeze.
/// </summary>
public class UIDebug : UIElement
{
    public int CurrentTab;
    public List<DebugField> FieldList = new();
    public List<DebugFunction> FunctionList = new();

    /// <summary>Whether this popup paused the run; only then does closing resume it.</summary>
    public bool FrozeTheRun;

    public UIDebugRefs? Refs => RefsValue as UIDebugRefs;

    // Read at each call: a restart makes a new game and with it a new debug service.
    static GameDebug? Service => GameCode.Game?.DBG;

    public override void Hide()
    {
        base.Hide();
        if (!FrozeTheRun) return;
        FrozeTheRun = false;
        if (GameCode.Game is { State: eGameState.Paused } game)
        {
            Physics2D.simulated = true;
            game.State = eGameState.Playing;
            KilnTime.GlobalScale = 1f;
        }
    }

    public override void SetCallbacks()
    {
        var r = Refs;
        r?.CloseButton_UIKilnButton?.Subscribe(Close);
        if (r is null) return;
        for (int i = 0; i < r.TabButtons.Length; i++) r.TabButtons[i]?.Subscribe(i, ClickedTab);
    }

    public override void SetContent(object? RawContent)
    {
        base.SetContent(RawContent);
        if (Refs?.TabButtons is { Length: > 2 } tabs && tabs[2] is { } toggles) toggles.interactable = false;
        ClickedTab(0);
        UpdateFields();
        if (GameCode.Game is { State: eGameState.Playing } game)
        {
            Physics2D.simulated = false;
            game.State = eGameState.Paused;
            KilnTime.GlobalScale = 0f;
            FrozeTheRun = true;
        }
    }

    public override void OnLoaded()
    {
        Hide();
        BuildRows();
    }

    /// <summary>Makes one row per marked field and one button per marked method, cloning the templates' first rows.</summary>
    public void BuildRows()
    {
        var r = Refs;
        foreach (var field in DebugMembers.ShownFields(typeof(GameDebug)))
        {
            var template = r?.DebugField_UIKilnText;
            var label = FieldList.Count == 0 ? template : GameCode.Instantiate(template, template?.transform.parent);
            var f = field;
            FieldList.Add(new DebugField
            {
                Name = f.Name,
                Metatype = f.FieldType,
                GetValue = () => f.IsStatic ? f.GetValue(null) : Service is { } s ? f.GetValue(s) : null,
                SetValue = v =>
                {
                    if (f.IsStatic) f.SetValue(null, v);
                    else if (Service is { } s) f.SetValue(s, v);
                },
                Label = label,
            });
        }

        foreach (var method in DebugMembers.ShownMethods(typeof(GameDebug)))
        {
            var template = r?.DebugFunction_UIKilnButton;
            var button = FunctionList.Count == 0 ? template : GameCode.Instantiate(template, template?.transform.parent);
            var m = method;
            var entry = new DebugFunction
            {
                Name = m.Name.SplitPascalCase() ?? m.Name,
                Invoke = () => m.IsStatic ? m.Invoke(null) : Service is { } s ? m.Invoke(s) : null,
                Button = button,
            };
            button?.Subscribe(() => entry.Invoke?.Invoke());
            if (button?.GetComponentInChildren<UIKilnText>(true) is { } text) text.text = entry.Name;
            FunctionList.Add(entry);
        }
    }

    public void ClickedTab(int TabIndex)
    {
        StateTimer = 0f;
        CurrentTab = TabIndex;
        var r = Refs;
        if (r is null) return;
        if ((uint)TabIndex < (uint)r.TabButtons.Length && r.TabButtons[TabIndex] is { } tab && r.TabSelection_RectTransform is { } marker)
            marker.position = tab.position;
        float height = 0f;
        if ((uint)TabIndex < (uint)r.TabLayouts.Length && r.TabLayouts[TabIndex] is { } layout)
            height = layout.PerformLayout().size.Y;
        r.Scrollview_UIKilnScrollview?.SetContentSize(height + 16f);
        r.ScrollContent_RectTransform?.SetActiveChild(TabIndex);
    }

    public void UpdateFields()
    {
        foreach (var f in FieldList)
        {
            if (f.Label is not { IsAlive: true } label) continue;
            var v = f.GetValue?.Invoke();
            label.text = v is null ? f.Name + "= <null>" : f.Name + " = " + v;
        }
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (State != eUIElementState.Opened) return;
        StateTimer -= dt;
        if (StateTimer <= 0f)
        {
            StateTimer = 1f;
            if (CurrentTab == 0)
            {
                Service?.UpdateStringFields();
                UpdateFields();
            }
        }
        TryEscapeClose();
    }
}
