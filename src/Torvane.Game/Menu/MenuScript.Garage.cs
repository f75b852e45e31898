using System.Globalization;
using Torvane.Game.Core;
using Torvane.Game.Data;
using Torvane.Game.Services.Ads;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;
using static Torvane.Game.Services.Ads.AdUnitConfig;

namespace Torvane.Game.Menu;

// The garage: eleven bikes shown one at a time at Target, their rating bars, unlocking a locked bike
// by a rewarded video, and choosing the bike to ride.
public sealed partial class MenuScript
{
    /// <summary>Number (1..11) of the bike on show.</summary>
    public int counter = 1;

    /// <summary>The eleven bikes (the templates the levels ride); entry <c>counter - 1</c> is shown for bike <c>counter</c>.</summary>
    public GarageBike?[] BikeArray = [];

    /// <summary>The instance on show.</summary>
    public SceneObject? BikeArrayDes;

    /// <summary>Where the bike on show stands (it is placed as a child, so it turns with its stand).</summary>
    public Transform? Target;

    public SceneObject? BikeRightBtn, BikeLeftBtn, BikeSelectBtn, buttonBuyBike;
    public SceneObject? Bike2PriceText, Bike3PriceText, Bike4PriceText, Bike5PriceText, Bike6PriceText,
        Bike7PriceText, Bike8PriceText, Bike9PriceText, Bike10PriceText, Bike11PriceText;
    public Image? PowerScrollBar, HandlingScrollBar, BrakingScrollBar;

    /// <summary>The name of the bike on show (our addition beside the rating bars).</summary>
    public Label? BikeNameText;

    private const int FirstBike = 1;
    private const int LastBike = ProgressKeys.BikeCount;

    /// <summary>Shows bike <see cref="counter"/> at <see cref="Target"/>; a counter outside 1..11 does nothing.</summary>
    public void BikeIns()
    {
        if (counter is < FirstBike or > LastBike) return;
        var template = counter - 1 < BikeArray.Length ? BikeArray[counter - 1] : null;
        if (template != null && Target != null)
        {
            var bike = template.Place(Engine, Target.Position, Target.Rotation);
            BikeShowcase.MakeDisplay(bike);
            bike.Transform.SetParent(Target, keepWorld: true);
            BikeArrayDes = bike;
        }
        else if (template != null)
        {
            Log.Warning("The garage has no Target to show the bike at.");
        }

        if (counter == FirstBike)
        {
            CloseAllPricePanel();
            BikeSelectBtn?.SetActive(true);
        }
        else if (Store.ReadInt(ProgressKeys.Bike(counter)) == 1)
        {
            BikeSelectBtn?.SetActive(true);
            CloseAllPricePanel();
        }
        else
        {
            BikeSelectBtn?.SetActive(false);
            // Every other label hides and this bike's own shows (nothing else would ever show it again
            // once the start at bike 1 has hidden them all).
            for (int n = 2; n <= LastBike; n++) PriceLabel(n)?.SetActive(n == counter);
        }

        if (template == null) return;
        if (PowerScrollBar != null) PowerScrollBar.FillAmount = template.Power;
        if (HandlingScrollBar != null) HandlingScrollBar.FillAmount = template.Handling;
        if (BrakingScrollBar != null) BrakingScrollBar.FillAmount = template.Braking;
        if (BikeNameText != null) BikeNameText.Text = template.Name;
    }

    /// <summary>Removes the bike on show.</summary>
    public void DesBikeIns()
    {
        if (BikeArrayDes == null) return;
        Engine.Destroy(BikeArrayDes);
        BikeArrayDes = null;
    }

    public void RightClick_Btn()
    {
        if (counter > LastBike - 1)
        {
            BikeRightBtn?.SetActive(false);
            BikeLeftBtn?.SetActive(true);
            counter = LastBike;
        }
        else
        {
            counter++;
            BikeRightBtn?.SetActive(true);
            BikeLeftBtn?.SetActive(true);
            if (counter == LastBike) BikeRightBtn?.SetActive(false);
            DesBikeIns();
            BikeIns();
        }
        RefreshButtonState();
        Click();
    }

    public void LeftClick_Btn()
    {
        if (counter < FirstBike + 1)
        {
            BikeLeftBtn?.SetActive(false);
            BikeRightBtn?.SetActive(true);
            counter = FirstBike;
        }
        else
        {
            counter--;
            BikeRightBtn?.SetActive(true);
            BikeLeftBtn?.SetActive(true);
            if (counter == FirstBike) BikeLeftBtn?.SetActive(false);
            DesBikeIns();
            BikeIns();
        }
        RefreshButtonState();
        Click();
    }

    /// <summary>The buy button shows exactly when the bike on show is not owned, the select button exactly when it is.</summary>
    public void RefreshButtonState()
    {
        Log.Info("Bike:" + counter.ToString(CultureInfo.InvariantCulture));
        int owned = Store.ReadInt(ProgressKeys.Bike(counter));
        buttonBuyBike?.SetActive(owned == 0);
        BikeSelectBtn?.SetActive(owned == 1);
    }

    /// <summary>Chooses the bike on show and opens the mode selection; in the multiplayer garage it only clicks.</summary>
    public void BikeSelectGo_Btn()
    {
        if (Store.ReadInt(ProgressKeys.MultiPlyerGameDB) == 0)
        {
            LevelSelectionPanel?.SetActive(false);
            ModeSelectionPanel?.SetActive(true);
            BikeSelectionPanel?.SetActive(false);
            Store.WriteInt(ProgressKeys.BikeSelDB, counter);
            CheckBike();
        }
        Click();
    }

    /// <summary>Marks the chosen bike owned (bikes 2..11; bike 1 needs nothing).</summary>
    public void CheckBike()
    {
        if (counter is >= 2 and <= LastBike) Store.WriteInt(ProgressKeys.Bike(counter), 1);
    }

    /// <summary>Unlocks the bike on show by a rewarded video, or says that none is available.</summary>
    public void BikeBuyBtn_Click()
    {
        var ads = AdManager.Instance(Engine);
        if (ads != null && ads.IsAdReady(AdType.Rewarded))
        {
            ads.ShowReward(() =>
            {
                // The bike on show when the reward arrives is the one unlocked.
                if (IsDestroyed) return;
                Store.WriteInt(ProgressKeys.Bike(counter), 1);
                buttonBuyBike?.SetActive(false);
                BikeSelectBtn?.SetActive(true);
                RefreshButtonState();
            });
        }
        else
        {
            Log.Info("Calling panelRewardNotAvailable.......");
            panelRewardNotAvailable?.SetActive(true);
        }
        ShowCash();
        Click();
    }

    /// <summary>Hides the price labels of bikes 2..11.</summary>
    public void CloseAllPricePanel()
    {
        for (int n = 2; n <= LastBike; n++) PriceLabel(n)?.SetActive(false);
    }

    /// <summary>The arrows at the ends: none to the left of bike 1, none to the right of bike 11; in between they stay as they are.</summary>
    private void ApplyArrowRule()
    {
        if (counter <= FirstBike)
        {
            BikeLeftBtn?.SetActive(false);
            BikeRightBtn?.SetActive(true);
        }
        else if (counter >= LastBike)
        {
            BikeRightBtn?.SetActive(false);
            BikeLeftBtn?.SetActive(true);
        }
    }

    /// <summary>The price label of bike <paramref name="bike"/> (2..11).</summary>
    public SceneObject? PriceLabel(int bike) => bike switch
    {
        2 => Bike2PriceText,
        3 => Bike3PriceText,
        4 => Bike4PriceText,
        5 => Bike5PriceText,
        6 => Bike6PriceText,
        7 => Bike7PriceText,
        8 => Bike8PriceText,
        9 => Bike9PriceText,
        10 => Bike10PriceText,
        11 => Bike11PriceText,
        _ => null,
    };
}
