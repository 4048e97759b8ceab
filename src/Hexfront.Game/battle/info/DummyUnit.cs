using System.Globalization;
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>
/// The slowly turning model of a unit kind shown in UI panels (the unit panel, the unit page, the
/// buy list): the kind's model for a level, in an army colour, on the stage of a model view.
/// </summary>
public static class DummyUnit
{
    /// <summary>Seconds per full turn.</summary>
    public const float TurnSeconds = 5f;

    /// <summary>The model's template name: the unit id, with the level digit for kinds that have a model per level.</summary>
    public static string ModelName(UnitInfo info, int lv) =>
        info.lvres ? info.id + Math.Clamp(lv, 0, 3).ToString(CultureInfo.InvariantCulture) : info.id;

    /// <summary>Makes the model under <paramref name="parent"/>; null when the kind has no model.</summary>
    public static GameObject? Create(UnitInfo info, int color, Transform parent, int lv)
    {
        if (UnitBehaviour.modelPrefab.GetValueOrDefault(ModelName(info, lv)) is not { } template) return null;
        var model = template.Instantiate(parent);
        model.Layer = parent.GameObject.Layer;
        for (var i = 0; i < model.Transform.ChildCount; i++) model.Transform.GetChild(i).GameObject.Layer = parent.GameObject.Layer;
        var colours = BattleTemplates.Registered.SideColors;
        if (color >= 0 && color < colours.Count) BattleModels.ApplySideMaterial(model, BattleModels.SideMaterial(colours[color]));
        model.AddComponent<TweenRotation>(t =>
        {
            t.from = Vector3.Zero;
            t.to = new Vector3(0, 360, 0);
            t.style = Tween.Style.SyncLoop;
            t.duration = TurnSeconds;
        });
        return model;
    }

    /// <summary>Shows the kind in a model view, replacing what it showed.</summary>
    public static GameObject? Show(UIModelView view, UnitInfo info, int color, int lv)
    {
        var model = Create(info, color, view.Stage, lv);
        view.Show(model);
        return model;
    }
}
