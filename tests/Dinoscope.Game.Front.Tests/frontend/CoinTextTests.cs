/*
 * Checks that coin amounts are written with a comma between thousands, first on the formatter
 * itself and then on the menu and the weapon page, which must show the same balance alike. The
 * page test sets the stored balance before asking the pages to refresh, because they take their
 * text from the store.
 */
using System.Globalization;
using Dinoscope.Engine.Storage;
using Dinoscope.Game.content;
using Dinoscope.Game.content.guns;
using Dinoscope.Game.frontend;
using Dinoscope.Game.level;

namespace Dinoscope.Game.Tests.frontend;

[Collection("World")]
public sealed class CoinTextTests
{
    /// <summary>
    /// A gain carries a plus sign except at zero, which stays "0"; 999 and 1000 sit on either side
    /// of the first comma.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "0")]
    [InlineData(7, "7", "+7")]
    [InlineData(999, "999", "+999")]
    [InlineData(1000, "1,000", "+1,000")]
    [InlineData(1250, "1,250", "+1,250")]
    [InlineData(16000, "16,000", "+16,000")]
    [InlineData(1234567, "1,234,567", "+1,234,567")]
    public void Coins_read_with_commas_between_thousands(int coins, string amount, string gain)
    {
        Assert.Equal(amount, CoinText.Of(coins));
        Assert.Equal(gain, CoinText.Gain(coins));
    }

    [Fact]
    public void The_menu_and_the_weapon_page_write_a_balance_and_a_price_the_same_way()
    {
        using var game = new TestGame();
        Assert.True(game.StepUntilScene(SceneCatalog.Menu));
        game.Step(2);
        Prefs.SetInt(Upgradepage.Totalcash, 1250);
        Prefs.SetString(Upgradepage.Gunsunlocked, "100000000000000000000000000000");
        Menupage.Obj!.CheckAvailablecoins();
        Assert.Equal("1,250", Menupage.Obj.Availablecointstext!.Value);

        UIcontrol.Levelselected = 1;
        var page = Upgradepage.Obj!;
        page.Upgradeup();
        game.StepSeconds(0.6);
        Assert.Equal("1,250", page.Availablecahtext!.Value);
        // the first rifle dearer than a thousand, browsed to as a player would
        int dear = Enumerable.Range(0, GunCatalogue.All.Count).First(i => GunCatalogue.All[i].Price >= 10000);
        while (Upgradepage.Gunindexvalue < dear) page.Nextbuttonclicked();
        // The pattern demands at least one comma group, and removing the commas must give back the
        // catalogue price.
        string price = page._Pricetext!.Value;
        Assert.Matches(@"^\d{1,3}(,\d{3})+$", price);
        Assert.Equal(GunCatalogue.All[dear].Price.ToString(CultureInfo.InvariantCulture), price.Replace(",", ""));
    }
}
