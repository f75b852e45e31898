using Torvane.Game.Content.Sounds;
using System.Globalization;
using Torvane.Game.Core;
using Torvane.Game.Data;
using Torvane.Platform.Audio;
using Torvane.Platform.Input;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

/// <summary>
/// The menu scene's one controller: it owns the panels (garage, mode and level selection, settings,
/// store, quit dialog), switches between them on buttons and the back key, keeps the screen number
/// that decides what the back key does, shows the cash and resets the per-visit keys on every menu
/// start. The garage, the mode and level selection and the settings are the other parts of this class.
/// </summary>
/// <remarks>
/// Screen numbers and what the back key runs: 0 main screen (quit dialog), 1 garage, settings and
/// just after the start (<see cref="BikeSelectBackClick_Btn"/>), 2 store (<see cref="InAppBackClick_Btn"/>),
/// 3 mode selection reached back from the level grid (<see cref="ModeSelectionBack_Click"/>), 4 level
/// grid (<see cref="LevelSelectionBack_Click"/>). The back key acts once per press.
/// </remarks>
public sealed partial class MenuScript : GameBehaviour
{
    public SceneObject? BikeSelectionPanel;
    public SceneObject? ModeSelectionPanel;
    public SceneObject? LevelSelectionPanel, LevelSelectionPage1, LevelSelectionPage2;
    public SceneObject? SettingsPanel;
    public SceneObject? InApPanel;
    public SceneObject? QuitePanel;
    public SceneObject? ThanksPanel;
    public SceneObject? panelRewardNotAvailable;
    public SceneObject? LoadingPanel;
    public Label? CashText;
    public AudioClip? btn_click;
    public int ScreenNumber;

    /// <summary>Store return target: 0 the main screen, 1 the garage.</summary>
    public int inAppbackClick;

    public SceneObject? StarterPackMSG;

    /// <summary>Flags that live for the whole process (they survive scene changes and start false).</summary>
    public sealed class ProcessFlags
    {
        /// <summary>The game-services login has succeeded.</summary>
        public bool LoginBool;

        /// <summary>A menu start has reset "PageNo" in this process.</summary>
        public bool LevelPageNoBool;
    }

    /// <summary>The process-wide flags of <paramref name="engine"/>.</summary>
    public static ProcessFlags Flags(Platform.Engine engine) => engine.Statics<ProcessFlags>();

    // ---- Start-up -------------------------------------------------------------------------------

    protected override void OnStart()
    {
        backClick?.SetActive(false);
        Time.Scale = 1f;
        Store.WriteInt(ProgressKeys.ModeDB, 0);
        Login();
        Store.WriteInt(ProgressKeys.MultiPlyerGameDB, 0);
        Event("menuStart");

        if (Store.ReadInt(ProgressKeys.Next) == 1)
        {
            LevelSelectionPanel?.SetActive(true);
            LevelSelectionPage1?.SetActive(true);
            BikeSelectionPanel?.SetActive(false);
            ModeSelectionPanel?.SetActive(false);
            Store.WriteInt(ProgressKeys.Next, 0);
        }
        else
        {
            ScreenNumber = 0;
            BikeSelectionPanel?.SetActive(true);
            ModeSelectionPanel?.SetActive(false);
            LevelSelectionPanel?.SetActive(false);
        }

        var flags = Flags(Engine);
        if (!flags.LevelPageNoBool)
        {
            Store.WriteInt(ProgressKeys.PageNo, 0);
            flags.LevelPageNoBool = true;
        }
        Store.WriteInt(ProgressKeys.UnlockTimeModeDB, 0);
        BikeIns();

        Store.WriteInt(ProgressKeys.CashDB, 1000000);
        ShowCash();
        if (Engine.Device.IsIos) PayLevelFifteenBonuses();
        else Schedule(ReportScore, 1f);

        ScreenNumber = 1;
        ApplyArrowRule();
        Store.WriteInt(ProgressKeys.MultiPlyerGameDB, 0);
        Click();
    }

    /// <summary>
    /// The platform game-services login, once per process until it succeeds (Android, and the desktop
    /// with its local game services); a failed login is tried again at the next menu start.
    /// </summary>
    private void Login()
    {
        if (Engine.Device.IsIos || Flags(Engine).LoginBool) return;
        var services = Platform.Services.GameServices.LocalGameServices.Of(Engine);
        services.Authenticate(success =>
        {
            if (success)
            {
                Flags(Engine).LoginBool = true;
                Log.Info("Login Sucess");
            }
            else
            {
                Log.Info("Login failed");
            }
        });
    }

    /// <summary>The level-15 bonuses, paid here on iOS: 2000 for Free level 15, 3000 for Time-trial level 15, once each.</summary>
    private void PayLevelFifteenBonuses()
    {
        if (Store.ReadInt(ProgressKeys.Achive1DB) == 0 && Store.ReadInt(ProgressKeys.FUnlockedLevel(15)) == 1)
        {
            Store.WriteInt(ProgressKeys.CashDB, Store.ReadInt(ProgressKeys.CashDB) + 2000);
            Store.WriteInt(ProgressKeys.Achive1DB, 1);
        }
        if (Store.ReadInt(ProgressKeys.Achive2DB) == 0 && Store.ReadInt(ProgressKeys.TUnlockedLevel(15)) == 1)
        {
            Store.WriteInt(ProgressKeys.CashDB, Store.ReadInt(ProgressKeys.CashDB) + 3000);
            Store.WriteInt(ProgressKeys.Achive2DB, 1);
        }
    }

    // ---- Every frame ----------------------------------------------------------------------------

    protected override void OnFrame()
    {
        // Once per press: the key (Escape, the pad's Back or B) going down runs the back action once,
        // unless a panel in front with its own back action (a social screen, the store's dialog) takes it.
        if (BackKeyAction.Pressed(Engine.Input) && !BackKeyAction.Holds(Engine) && !ControlsTakeBack()) Back();
        RefreshSettings();
    }

    /// <summary>The back key's action for the current screen number (other numbers do nothing).</summary>
    public void Back()
    {
        switch (ScreenNumber)
        {
            case 0: QuitClick_Btn(); break;
            case 1: BikeSelectBackClick_Btn(); break;
            case 2: InAppBackClick_Btn(); break;
            case 3: ModeSelectionBack_Click(); break;
            case 4: LevelSelectionBack_Click(); break;
        }
    }

    // ---- Main screen ----------------------------------------------------------------------------

    public void PlayClick_Btn()
    {
        BikeSelectionPanel?.SetActive(true);
        LevelSelectionPanel?.SetActive(false);
        ScreenNumber = 1;
        ApplyArrowRule();
        Store.WriteInt(ProgressKeys.MultiPlyerGameDB, 0);
        Click();
    }

    public void MultiplayerClick_Btn()
    {
        Event("menumultiplayer");
        BikeSelectionPanel?.SetActive(true);
        LevelSelectionPanel?.SetActive(false);
        ScreenNumber = 1;
        Store.WriteInt(ProgressKeys.MultiPlyerGameDB, 1);
        Click();
    }

    public void BikeSelectBackClick_Btn()
    {
        Store.WriteInt(ProgressKeys.MultiPlyerGameDB, 0);
        BikeSelectionPanel?.SetActive(false);
        ModeSelectionPanel?.SetActive(false);
        ScreenNumber = 0;
        Click();
    }

    public void ModeSelectionBack_Click()
    {
        BikeSelectionPanel?.SetActive(true);
        LevelSelectionPanel?.SetActive(false);
        ModeSelectionPanel?.SetActive(false);
        backClick?.SetActive(false);
        backClick2?.SetActive(false);
        ScreenNumber = 1;
        Click();
    }

    public void LevelSelectionBack_Click()
    {
        ModeSelectionPanel?.SetActive(true);
        LevelSelectionPanel?.SetActive(false);
        BikeSelectionPanel?.SetActive(false);
        backClick?.SetActive(false);
        backClick2?.SetActive(false);
        ScreenNumber = 3;
        Click();
    }

    public void SettingsClick_Btn()
    {
        SettingsPanel?.SetActive(true);
        ScreenNumber = 1;
        LanguageSelection();
        Click();
    }

    public void Settings_Back_Click_Btn()
    {
        SettingsPanel?.SetActive(false);
        ScreenNumber = 0;
        Click();
    }

    /// <summary>The main screen's quit button (and the back key there): the quit dialog.</summary>
    public void QuitClick_Btn()
    {
        QuitePanel?.SetActive(true);
        Click();
    }

    public void Quit_Yes_Click()
    {
        Event("menuexit");
        var app = Engine.App;
        app.QuitPermission = WantsToQuit;
        app.Quitting -= Quiting;
        app.Quitting += Quiting;
        app.RequestQuit();
        Click();
    }

    /// <summary>The quit permission: quitting is always allowed.</summary>
    public static bool WantsToQuit() => true;

    /// <summary>The app is quitting: everything stored so far is made durable.</summary>
    public void Quiting() => Store.Flush();

    public void Quit_No_Click()
    {
        Time.Scale = 1f;
        BikeSelectionPanel?.SetActive(true);
        QuitePanel?.SetActive(false);
        Click();
    }

    public void Thanks_ok_Click()
    {
        Time.Scale = 1f;
        ThanksPanel?.SetActive(false);
    }

    public void ClosePanelRewardMessage() => panelRewardNotAvailable?.SetActive(false);

    /// <summary>Does nothing (a button wired for a later feature).</summary>
    public void PlayAds() { }

    // ---- Store entry and exit -------------------------------------------------------------------

    public void InAppClick_Btn()
    {
        inAppbackClick = 0;
        InApPanel?.SetActive(true);
        ScreenNumber = 2;
        Click();
    }

    public void NotEnough_Buy_InAppClick_Btn()
    {
        inAppbackClick = 1;
        InApPanel?.SetActive(true);
        BikeSelectionPanel?.SetActive(false);
        ScreenNumber = 2;
        Click();
    }

    public void InAppBackClick_Btn()
    {
        if (inAppbackClick == 1)
        {
            InApPanel?.SetActive(false);
            PlayClick_Btn();
        }
        else if (inAppbackClick == 0)
        {
            InApPanel?.SetActive(false);
            ScreenNumber = 0;
        }
        Click();
    }

    public void StarterPackClick_Btn() => StarterPackMSG?.SetActive(true);

    public void StarterPack_Cross_Click_Btn() => StarterPackMSG?.SetActive(false);

    // ---- App pause ------------------------------------------------------------------------------

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            Event("menuexit");
            Time.Scale = 0f;
        }
        else
        {
            Time.Scale = 1f;
        }
    }

    protected override void OnDestroy()
    {
        Engine.App.Quitting -= Quiting;
        DesBikeIns();
    }

    // ---- Shared helpers -------------------------------------------------------------------------

    /// <summary>Shows the stored cash in <see cref="CashText"/>.</summary>
    private void ShowCash()
    {
        if (CashText != null) CashText.Text = Store.ReadInt(ProgressKeys.CashDB).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The click sound, when sound is on.</summary>
    private void Click() => ClickSound.Play(Engine, btn_click);

    private void Event(string name) => Engine.Analytics.CustomEvent(name, null);
}
