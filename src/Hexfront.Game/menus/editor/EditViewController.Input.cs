using System.Text;
using Kiro;
using Kiro.Utility;

/// <summary>
/// The editor's mouse and keys: the middle button picks, the right button paints (one stroke from
/// press to release, undone as one), number keys choose tools, Ctrl+Z and Ctrl+Y undo and redo,
/// Ctrl+S saves. Strokes are kept as whole maps: at most 40 × 40 hexes, cheap to keep and exact to restore.
/// </summary>
public partial class EditViewController
{
    public const int HistoryLimit = 100;

    private readonly List<JsonDict> undo = new();
    private readonly List<JsonDict> redo = new();
    private JsonDict? strokeStart;
    private bool strokeChanged;

    public int UndoCount => undo.Count;
    public int RedoCount => redo.Count;

    protected override void Update()
    {
        base.Update();
        if (gameData == null || pinchInput == null) return;
        var typing = TypeTitle();
        var ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (ctrl && Input.GetKeyDown(Key.Z)) { if (shift) Redo(); else Undo(); }
        else if (ctrl && Input.GetKeyDown(Key.Y)) Redo();
        else if (ctrl && Input.GetKeyDown(Key.S)) OnSave();
        else if (!ctrl && !typing)
        {
            if (Input.GetKeyDown(Key.Digit1)) OnColor();
            if (Input.GetKeyDown(Key.Digit2)) OnHeight();
            if (Input.GetKeyDown(Key.Digit3)) OnUnit();
            if (Input.GetKeyDown(Key.Digit4)) OnMobile();
        }

        var pointer = Input.PointerPosition;
        if (Input.GetMouseButtonDown(MouseButton.Middle)) Spoit(MapObjectAt(pointer));
        if (Input.GetMouseButtonDown(MouseButton.Right)) { BeginStroke(); lastPaint = null; }
        if (Input.GetMouseButton(MouseButton.Right) && strokeStart != null) PaintAlong(pointer);
        if (Input.GetMouseButtonUp(MouseButton.Right) || (strokeStart != null && !Input.GetMouseButton(MouseButton.Right))) EndStroke();
    }

    private System.Numerics.Vector2? lastPaint;

    // A fast stroke skips hexes between two frames: the way from the last point is painted in small steps.
    private void PaintAlong(System.Numerics.Vector2 pointer)
    {
        var from = lastPaint ?? pointer;
        var steps = Math.Clamp((int)(System.Numerics.Vector2.Distance(from, pointer) / 6f), 0, 200);
        for (var i = 1; i <= steps; i++) Click(MapObjectAt(System.Numerics.Vector2.Lerp(from, pointer, i / (float)steps)));
        if (steps == 0) Click(MapObjectAt(pointer));
        lastPaint = pointer;
    }

    // Only hexes of this map count; a tool button or panel under the pointer takes no paint.
    private GameObject? MapObjectAt(System.Numerics.Vector2 pointer)
    {
        var hit = pinchInput!.GetTopRaycast(pointer);
        return hit.isWorld && hit.gameObject != null && baseField != null && hit.gameObject.Transform.IsChildOf(baseField) ? hit.gameObject : null;
    }

    public void BeginStroke()
    {
        if (gameData == null) return;
        strokeStart = MapDraft.SaveForm(gameData);
        strokeChanged = false;
    }

    public void EndStroke()
    {
        if (strokeStart != null && strokeChanged)
        {
            undo.Add(strokeStart);
            if (undo.Count > HistoryLimit) undo.RemoveAt(0);
            redo.Clear();
        }
        strokeStart = null;
        strokeChanged = false;
    }

    public void Undo() => Step(undo, redo);

    public void Redo() => Step(redo, undo);

    private void Step(List<JsonDict> from, List<JsonDict> to)
    {
        if (from.Count == 0 || gameData == null) return;
        var now = MapDraft.SaveForm(gameData);
        var state = from[^1];
        from.RemoveAt(from.Count - 1);
        if (Load(state)) to.Add(now);
    }

    /// <summary>Writes the map under its name (indented JSON, written whole or not at all); false when it failed.</summary>
    public bool OnSave()
    {
        if (gameData == null) return false;
        var problems = MapDraft.Problems(gameData);
        var text = JsonOperation.objectToFormatJson(MapDraft.SaveForm(gameData), 0);
        var ok = LocalFile.Save(MapDraft.FileName(savemap), Encoding.UTF8.GetBytes(text)) == 0;
        if (!ok) Status(TextData.Text("EDIT_SAVEFAIL"));
        else if (problems.Count > 0) Status(TextData.Text("EDIT_SAVEDWARN") + "\n" + string.Join("\n", problems));
        else Status(string.Format(System.Globalization.CultureInfo.InvariantCulture, TextData.Text("EDIT_SAVED"), MapDraft.FileName(savemap)));
        return ok;
    }

    /// <summary>Saves, then opens the map in the battle screen when nothing makes it unplayable.</summary>
    public void OnPlay()
    {
        if (gameData == null) return;
        var problems = MapDraft.Problems(gameData);
        if (problems.Count > 0)
        {
            Status(TextData.Text("EDIT_CANTPLAY") + "\n" + string.Join("\n", problems));
            return;
        }
        if (!OnSave()) return;
        // the editor gives way to the battle: one 3D map on screen; the saved map opens again with the editor
        manager?.SwapChildViewController(this, GameMainLayout.TemplatePath, new JsonDict { ["continue"] = MapDraft.SaveForm(gameData) });
    }
}
