using System.Globalization;
using Kiro;

/// <summary>
/// Pictures of a watched battle for checking it by eye: the first turn banner, move, attack
/// close-up, destruction and capture are each saved once, a moment after they start, into a folder.
/// </summary>
public sealed class BattleShots
{
    public static readonly string[] Moments = { "banner", "move", "closeup", "destroy", "capture" };

    private readonly string folder;
    private readonly HashSet<string> noted = new(StringComparer.Ordinal);
    private readonly List<(string name, float wait)> pending = new();

    public BattleShots(string folder)
    {
        this.folder = folder;
        Directory.CreateDirectory(folder);
    }

    public int Taken { get; private set; }
    public bool AllTaken => Taken == Moments.Length;

    /// <summary>The moment <paramref name="name"/> has begun; its picture is taken after <paramref name="wait"/> seconds, once.</summary>
    public void Note(string name, float wait)
    {
        if (!noted.Add(name)) return;
        pending.Add((name, wait));
    }

    public void Update(float dt)
    {
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var (name, wait) = pending[i];
            wait -= dt;
            if (wait > 0)
            {
                pending[i] = (name, wait);
                continue;
            }
            pending.RemoveAt(i);
            var path = Path.Combine(folder, name + ".png");
            Engine.RequestScreenshot(path);
            Taken++;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "shot {0} {1}", name, path));
        }
    }
}
