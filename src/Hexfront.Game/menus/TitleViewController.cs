using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// The title: mission mode, arcade (once every mission has been played), settings, more games and,
/// on the desktop, quit. Buttons answer from the screen's second frame on, so a click that was
/// meant for the screen before is not taken for one of them.
/// </summary>
public sealed class TitleViewController : ViewController
{
    public BindingText? startText;
    public GameObject? arcadeButton;
    public GameObject? arcadePadding;
    public GameObject? moreGamesButton;
    public bool readybutton;
    public bool initarg;

    protected override void OnEnable()
    {
        base.OnEnable();
        readybutton = false;
    }

    protected override void Start()
    {
        base.Start();
        if (moreGamesButton != null) moreGamesButton.SetActive(AppShare.HasMoreGames);
    }

    protected override void Update()
    {
        if (manager == null || manager.GetStackIndex(this) < 0) return;
        if (!readybutton)
        {
            readybutton = true;
            if (GameResource.damagedProgressNotice)
            {
                // said once per run: where the unreadable progress went
                UrlScheme.Open("menu://push.dialog/Dialog", new JsonDict
                {
                    ["message"] = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        TextData.Text("MES_PROGRESS_DAMAGED"), GameResource.damagedProgressFile ?? GameResource.MISSIONFILE),
                    ["canceltext"] = TextData.Text("MES_OK"),
                });
                GameResource.DamagedProgressShown();
            }
            if (GameResource.IsAllPlayMission())
            {
                if (!GameResource.IsExistExData())
                {
                    GameResource.CreateExData();
                    UrlScheme.Open("menu://push.dialog/Dialog", UnlockMessage());
                }
                startText?.SetTextId("MES_MISSIONMODE");
                arcadeButton?.SetActive(true);
                arcadePadding?.SetActive(true);
            }
        }
        if (!initarg)
        {
            if (JsonOperation.getBool(args, "openmission", false))
            {
                UrlScheme.Open("menu://push.dialog/MissionSelect");
                initarg = true;
            }
            else if (JsonOperation.getBool(args, "openarcade", false))
            {
                UrlScheme.Open("menu://push.dialog/ArcadeSelect");
                initarg = true;
            }
        }
    }

    /// <summary>The message shown once when every mission has been played: the arcade and every army open up.</summary>
    public static JsonDict UnlockMessage()
    {
        static string Unlocked(string what) =>
            string.Format(System.Globalization.CultureInfo.InvariantCulture, TextData.Text("MES_UNLOCKED"), TextData.Text(what)).Replace(' ', '\u00A0');
        return new JsonDict
        {
            ["message"] = TextData.Text("END001") + "\n" + Unlocked("MES_ARCADEMODE") + "\n" + Unlocked("ARMYALL"),
            ["messageshadow"] = true,
            ["canceltext"] = TextData.Text("MES_OK"),
        };
    }

    public void OnStart()
    {
        if (readybutton) UrlScheme.Open("menu://push.dialog/MissionSelect");
    }

    public void OnArcade()
    {
        if (readybutton) UrlScheme.Open("menu://push.dialog/ArcadeSelect");
    }

    public void OnSettings()
    {
        if (readybutton) UrlScheme.Open("menu://push.dialog/Settings");
    }

    public void OnMoreGames()
    {
        if (readybutton) AppShare.OpenMoreGame();
    }

    /// <summary>Desktop only: ends the program after this frame (a battle in progress is already saved).</summary>
    public void OnQuit()
    {
        if (readybutton) Engine.RequestQuit();
    }
}
