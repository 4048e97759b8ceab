using System.Globalization;
using System.Numerics;
using Kiro;

/// <summary>
/// One unit on the battle map: its model in the side colour (darker once it has acted), a life bar
/// that appears on the first damage and hides once it is back at full, the idle bobbing of air and
/// sea units, and the cargo riding under a carrier's model.
/// </summary>
public partial class UnitBehaviour : Component
{
    /// <summary>The life bar over a unit; its child "Bar" is the filled part. Set by the battle screen.</summary>
    public static Template? lifeBarPrefab;

    /// <summary>Two materials per army colour: 2c normal, 2c + 1 for a unit that has acted. Set by the battle screen.</summary>
    public static List<Material> materials = new();

    // drawn for a colour index the material list does not hold (a tampered save), so nothing fails
    private static readonly Material Unknown = BattleModels.SideMaterial(new Color(0.6f, 0.6f, 0.6f));

    public GameObject? model;
    public GameObject? ui;
    public Transform? uiTargetCamera;
    public SpriteRenderer? barSprite;
    public UnitInfo? info;
    public float showHp = 1;
    public float matTime;
    public float time;
    public float delay;
    public float animTime, animDelta, animScale;
    public int colorIndex = -1;
    public int sideColor;
    public bool end;
    public int hp;
    public bool isInto;

    public int Uid { get; private set; } = -1;

    /// <summary>Creates the object "UNIT" + id under the map root with its model, coloured for <paramref name="color"/>.</summary>
    public static UnitBehaviour CreateUnit(Unit unit, int color, Transform baseField, Transform? targetCamera)
    {
        var name = "UNIT" + unit.id.ToString(CultureInfo.InvariantCulture);
        var go = new GameObject(name, baseField) { Layer = baseField.GameObject.Layer };
        var ub = go.AddComponent<UnitBehaviour>(b =>
        {
            b.uiTargetCamera = targetCamera;
            b.Uid = unit.id;
            b.hp = unit.hp;
        });
        var key = ModelKey(unit.info, unit.lv);
        if (modelPrefab.GetValueOrDefault(key) is { } template)
        {
            ub.model = template.Instantiate(go.Transform);
            ub.model.Name = name;
            ub.model.Layer = go.Layer;
            ub.model.Transform.LocalPosition = Vector3.Zero;
            ub.model.Transform.LocalRotation = Quaternion.Identity;
            ub.model.Transform.LocalScale = Vector3.One;
        }
        else Log.Warning("no unit model for " + key);
        ub.sideColor = color;
        ub.info = unit.info;
        ub.ChangeColor();
        var category = unit.info.type?.category;
        if (category is UnitType.Category.Air or UnitType.Category.Sea)
        {
            ub.animDelta = unit.info.cost / 300f;
            // seeded by the unit, so the same battle always bobs the same way
            ub.animTime = ub.animDelta > 0 ? (float)(new Random(unit.id * 7919 + 13).NextDouble() * ub.animDelta) : 0;
            ub.animScale = category == UnitType.Category.Air ? 0.1f : 0.05f;
        }
        return ub;
    }

    public static string ModelKey(UnitInfo info, int lv) =>
        info.lvres ? info.id + Math.Clamp(lv, 0, 3).ToString(CultureInfo.InvariantCulture) : info.id;

    /// <summary>Aim point for effects: a little above the unit.</summary>
    public Vector3 GetModelPos() => Transform.Position + Transform.Up * 0.25f;

    public void SetInto(bool into)
    {
        isInto = into;
        if (ui != null) ui.SetActive(!into && showHp < 1);
    }

    public void ChangeColor()
    {
        var index = sideColor * 2 + (end ? 1 : 0);
        if (index == colorIndex || model == null) return;
        colorIndex = index;
        Material material;
        if (index >= 0 && index < materials.Count) material = materials[index];
        else
        {
            Log.Warning("unit colour " + sideColor.ToString(CultureInfo.InvariantCulture) + " has no material");
            material = Unknown;
        }
        BattleModels.ApplySideMaterial(model, material);
    }

    public void SetSideColor(int sd)
    {
        sideColor = sd;
        ChangeColor();
    }

    public void SetDone(bool end_)
    {
        end = end_;
        ChangeColor();
    }

    /// <summary>Takes <paramref name="unit"/> aboard: it rides under this unit's model, smaller.</summary>
    public void Into(UnitBehaviour unit)
    {
        var parent = model != null ? model.Transform : Transform;
        unit.Transform.SetParent(parent);
        unit.Transform.LocalPosition = new Vector3(0, info?.height ?? 0, 0);
        unit.Transform.LocalRotation = Quaternion.Identity;
        unit.Transform.LocalScale = new Vector3(0.75f);
        unit.SetInto(true);
    }

    public void Eject(UnitBehaviour unit, Transform baseField)
    {
        unit.Transform.SetParent(baseField);
        unit.Transform.LocalScale = Vector3.One;
        unit.SetInto(false);
    }

    /// <summary>Sends the life bar towards <paramref name="newhp"/> after <paramref name="delay_"/> over <paramref name="time_"/> seconds.</summary>
    public void ShowHP(int newhp, float delay_, float time_)
    {
        matTime = time_;
        time = 0;
        delay = delay_;
        hp = newhp;
        if (info == null || newhp >= info.hp) return;
        if (ui == null && !isInto && lifeBarPrefab != null)
        {
            ui = lifeBarPrefab.Instantiate(Transform);
            ui.Layer = GameObject.Layer;
            ui.Transform.LocalPosition = info.building ? new Vector3(0, 0.2f, -0.475f) : new Vector3(0, 0.75f, 0);
            barSprite = ui.Transform.Find("Bar")?.GameObject.GetComponent<SpriteRenderer>();
            showHp = 1;
            SetLifeBar(1);
        }
        ui?.SetActive(true);
    }

    public void SetLifeBar(float val)
    {
        if (barSprite == null) return;
        var t = barSprite.Transform;
        var s = t.LocalScale;
        t.LocalScale = new Vector3(val * 0.97f, s.Y, s.Z);
        var p = t.LocalPosition;
        // the bar is turned half round to face the camera: +x here is the player's left
        t.LocalPosition = new Vector3((1 - val) * 0.97f * BattleSprites.White.WorldSize.X / 2, p.Y, p.Z);
        barSprite.Color = val < 0.5f
            ? ColorMath.Lerp(new Color(1, 0, 0), new Color(1, 1, 0), 2 * val)
            : ColorMath.Lerp(new Color(1, 1, 0), new Color(0, 1, 0), (val - 0.5f) * 2);
    }

    public void DestroyUnit() => GameObject.Destroy(GameObject);

    /// <summary>Puts the model of the unit's level in place (the mesh only: cargo under the model stays).</summary>
    public void ReplaceModel(Unit unit)
    {
        if (!unit.info.lvres || model == null) return;
        if (modelPrefab.GetValueOrDefault(ModelKey(unit.info, unit.lv)) is not { } template) return;
        var renderer = BattleModels.TintRenderer(model);
        if (renderer == null) return;
        var probe = template.Instantiate();
        var mesh = BattleModels.TintRenderer(probe)?.Mesh;
        GameObject.Destroy(probe);
        if (mesh != null && mesh != renderer.Mesh) renderer.Mesh = mesh;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (ui != null && ui.ActiveSelf)
        {
            if (uiTargetCamera != null)
            {
                // face the camera, turned half round about the view axis so the bar empties towards its right end
                ui.Transform.Rotation = uiTargetCamera.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
            }
            if (delay >= 0) delay -= dt;
            else if (matTime >= 0)
            {
                time += dt;
                var k = matTime > 0 ? Math.Clamp(time / matTime, 0, 1) : 1;
                var v = Tween.EasingValue(k, Tween.Easing.CubicOut);
                var a = info != null && info.hp > 0 ? (float)hp / info.hp : 1;
                SetLifeBar((1 - v) * showHp + v * a);
                if (v >= 1)
                {
                    showHp = a;
                    matTime = -1;
                    ui.SetActive(a < 1);
                }
            }
        }
        if (animDelta > 0 && model != null)
        {
            animTime += dt;
            if (animTime > animDelta) animTime -= animDelta;
            if (animTime > animDelta) animTime = 0;
            var t = 2 * animTime / animDelta;
            var q = t <= 1 ? t : 2 - t;
            var e = q < 0.5f ? 4 * q * q * q : (MathF.Pow(2 * q - 2, 3) + 2) / 2;
            var p = model.Transform.LocalPosition;
            model.Transform.LocalPosition = new Vector3(p.X, (e - 0.5f) * animScale, p.Z);
        }
    }
}
