using System.Globalization;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.UI;
using Dinoscope.Game.ads;

namespace Dinoscope.Game.frontend;

/// <summary>
/// The weapon page's question before a purchase that takes more than half the balance: BUY (focused, so
/// Enter buys) spends the coins, CANCEL (or Escape, through its overlay keys) keeps them. Asked once per purchase; part of the page,
/// so it goes when the page goes.
/// </summary>
public sealed class Purchaseconfirm : Behaviour
{
    public const string Tracename = "Purchaseconfirm";

    public Upgradepage? Page;
    public Text? Questiontext;
    public Button? Buybutton;

    /// <summary>The gun asked about; -1 while nothing is.</summary>
    public int Gun { get; private set; } = -1;

    public bool IsOpen => Gun >= 0 && GameObject.ActiveInHierarchy;

    /// <summary>A price of more than half the balance is asked about.</summary>
    public static bool Needed(int price, int balance) => price > 0 && 2L * price > balance;

    public void Ask(int gun, int price, string gunName)
    {
        Gun = gun;
        if (Questiontext != null)
            Questiontext.Value = $"{gunName} costs {CoinText.Of(price)} of your {CoinText.Of(Upgradepage.CheckCash())} coins.";
        GameObject.SetActive(true);
        Pagemechanics.Show(GameObject, null);
        IAPCallbacksHandler.TracePopup(Tracename, true);
    }

    /// <summary>BUY: the purchase goes through without asking again.</summary>
    public void Confirmpurchase()
    {
        int gun = Gun;
        Close();
        if (gun >= 0) Page?.Buy(gun);
        Menupage.Playbuttonsound();
    }

    /// <summary>CANCEL or Escape: the coins stay.</summary>
    public void Cancelpurchase()
    {
        Close();
        Menupage.Playbuttonsound();
    }

    /// <summary>Closes without buying (the page leaving closes it too).</summary>
    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        Pagemechanics.Setoutnow(GameObject, null);
        GameObject.SetActive(false);
    }

    public override void OnDisable()
    {
        if (Gun < 0) return;
        Gun = -1;
        IAPCallbacksHandler.TracePopup(Tracename, false);
    }

}
