/*
 * Feeds damaged JSON to the Parse methods of the full shop, the skin shop and the achievement
 * rules, and compares what survived as a short text of ids. The documents are written with single
 * quotes and the marks {deep} and {nest}, which CatalogInput.Expand turns into real JSON. Damage
 * costs as little as possible: a row, else its panel or tab, and only when nothing usable is left
 * does Parse return the shared Default instance. LogCapture collects the warnings that go with it.
 */
using Corvalune.Shop.Data;

namespace Corvalune.Tests.Shop;

// Each bad document is read without an exception and with exactly one warning line; the
// expected text lists what survived ("panel:row ids"), or "default" for the built-in catalogue.
public sealed class CatalogBadInputTests
{
    /// <summary>
    /// Has to be a constant, because the attribute rows below take it as an argument.
    /// </summary>
    private const string Default = "default";

    /// <summary>
    /// Comparing references tells a real fall-back from a document that merely holds the same ids.
    /// A panel without rows still shows, as in "A:".
    /// </summary>
    private static string Describe(FullShopCatalog c) =>
        ReferenceEquals(c, FullShopCatalog.Default) ? Default : string.Join("|", c.Panels.Select(p => p.Name + ":" + string.Join(",", p.Rows.Select(r => r.Id))));

    /// <summary>
    /// Same form as for the shop, with tabs in place of panels: "player:1,2|object:1,2".
    /// </summary>
    private static string Describe(SkinShopCatalog c) =>
        ReferenceEquals(c, SkinShopCatalog.Default) ? Default : string.Join("|", c.Tabs.Select(t => t.Id + ":" + string.Join(",", t.Items.Select(i => i.Id))));

    /// <summary>
    /// Rules are not grouped, so only their ids are listed.
    /// </summary>
    private static string Describe(AchievementCatalog c) =>
        ReferenceEquals(c, AchievementCatalog.Default) ? Default : string.Join(",", c.Rules.Select(r => r.Id));

    private static string OneWarning(LogCapture log, string key)
    {
        // Single fails on two lines as well as on none, so a document with several faults must
        // still report them in one line.
        string line = Assert.Single(log.Warnings);
        Assert.StartsWith(key + ": ", line, StringComparison.Ordinal);
        return line;
    }

    /// <summary>
    /// A wrong field in a row costs the row, a wrong name or title costs the panel: a numeric text
    /// in row 1 leaves "A:2", while a title that is a plain string leaves "B:". A panel whose list
    /// is empty survives, one whose list is missing does not. In the last case only row 2 of five
    /// is left: the others have no id, are an array, have a numeric id or have an array as image.
    /// </summary>
    [Theory]
    [InlineData("", Default)]
    [InlineData("   ", Default)]
    [InlineData("{'data':[", Default)]
    [InlineData("not json", Default)]
    [InlineData("[]", Default)]
    [InlineData("{'data':5}", Default)]
    [InlineData("{'type':'full_shop'}", Default)]
    [InlineData("{'data':[{'name':'A','list':{deep}}]}", Default)]
    [InlineData("{'data':[{'name':'A'}]}", Default)]
    [InlineData("{'data':[7,'x',null]}", Default)]
    [InlineData("{'data':[{'name':'A','list':[{'id':'\\uD800'}]}]}", Default)]
    [InlineData("{'data':[{'name':'A','list':[{'id':'1'}]},{'name':'B'}]}", "A:1")]
    [InlineData("{'data':[{'name':'A','list':[]},{'name':'B','list':'rows'}]}", "A:")]
    [InlineData("{'data':[{'name':5,'list':[]},{'name':'B','list':[]}]}", "B:")]
    [InlineData("{'data':[{'name':'A','title':'COINS','list':[]},{'name':'B','list':[]}]}", "B:")]
    [InlineData("{'data':[{'name':'A','title':{'text':1},'list':[]},{'name':'B','list':[]}]}", "B:")]
    [InlineData("{'data':[{'name':'A','list':[{'id':'1','type':'coin','text':100},{'id':'2'}]}]}", "A:2")]
    [InlineData("{'data':[{'name':'A','list':[{'num':'1'},{'id':'2'},[],{'id':3},{'id':'4','image':{nest}}]}]}", "A:2")]
    public void A_bad_shop_document_keeps_its_good_panels_and_rows_or_falls_back(string json, string expected)
    {
        using var log = new LogCapture();

        FullShopCatalog shop = FullShopCatalog.Parse(CatalogInput.Expand(json));

        Assert.Equal(expected, Describe(shop));
        string line = OneWarning(log, "full_shop_data");
        // Checks both directions: the closing words must be there after a fall-back and must be
        // absent when part of the document was kept.
        Assert.Equal(expected == Default, line.EndsWith("using the built-in shop.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_shop_row_whose_price_is_not_a_number_stays_but_has_no_price()
    {
        using var log = new LogCapture();

        FullShopCatalog shop = FullShopCatalog.Parse(CatalogInput.Expand(
            "{'data':[{'name':'LifePanel','list':[{'id':'3','num':'1','item':'life','type':'coin','text':'cheap'},{'id':'4','type':'coin','text':'-5'},{'id':'5','type':'coin','text':'50'}]}]}"));

        // "cheap" and "-5" both give no price, "50" gives 50. The rows stay in place and the
        // written text is still readable.
        Assert.Equal([null, null, 50], shop.Panels[0].Rows.Select(r => r.PriceValue));
        Assert.Equal("cheap", shop.Panels[0].Rows[0].Text);
        // Row 4 has an unusable price too, but the one line that is allowed has to name row 3.
        Assert.Contains("row \"3\"", OneWarning(log, "full_shop_data"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The same fault weighs differently by tab. A numeric id in the player tab replaces the whole
    /// document, while in the tail tab items 2 and 3 drop out and 1 and 4 stay.
    /// </summary>
    [Theory]
    [InlineData("", Default)]
    [InlineData("{", Default)]
    [InlineData("{'data':'tabs'}", Default)]
    [InlineData("{'data':[{'id':'player','list':{deep}}]}", Default)]
    [InlineData("{'data':[{'id':'player'}]}", Default)]
    // The first two tabs unlock each other by position, so a gap in them replaces the document.
    [InlineData("{'data':[{'id':'player','list':[{'id':'1'},{'id':2}]},{'id':'object','list':[{'id':'1'},{'id':'2'}]}]}", Default)]
    [InlineData("{'data':[{'id':'player','list':[{'id':'1'}]},{'id':'object','tab':5,'list':[{'id':'1'}]}]}", Default)]
    [InlineData("{'data':[{'id':'player','list':[]},{'id':'object','list':[]},{'id':'tail'},{'id':'road','list':[]}]}", "player:|object:|road:")]
    [InlineData("{'data':[{'id':'player','list':[]},{'id':'object','list':[]},{'id':'tail','list':[{'id':'1'},{'id':'2','type':['coin']},{'id':'3','extra':{nest}},{'id':'4'}]}]}", "player:|object:|tail:1,4")]
    [InlineData("{'data':[{'id':'player','list':[]},{'id':'object','list':[]},{'id':'road','list':[{'type':'coin'},{'id':'2','data':null}]},'tab']}", "player:|object:|road:")]
    public void A_bad_skin_document_keeps_its_good_tabs_and_items_or_falls_back(string json, string expected)
    {
        using var log = new LogCapture();

        SkinShopCatalog shop = SkinShopCatalog.Parse(CatalogInput.Expand(json));

        Assert.Equal(expected, Describe(shop));
        string line = OneWarning(log, "skin_shop_data");
        Assert.Equal(expected == Default, line.EndsWith("using the built-in skin shop.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_skin_whose_price_is_not_a_number_keeps_its_place_and_cannot_be_bought()
    {
        using var log = new LogCapture();

        SkinShopCatalog shop = SkinShopCatalog.Parse(CatalogInput.Expand(
            "{'data':[{'id':'player','list':[{'id':'1','type':'default'},{'id':'2','type':'coin','text':'a lot'}]},{'id':'object','list':[{'id':'1'},{'id':'2'}]}]}"));

        // Item 2 keeps its position, so the player and object tabs still pair up and the document
        // is not replaced.
        Assert.Equal("player:1,2|object:1,2", Describe(shop));
        Assert.Null(shop.Tabs[0].Items[1].Price);
        Assert.Equal("a lot", shop.Tabs[0].Items[1].Text);
        Assert.Contains("item \"2\" of tab \"player\"", OneWarning(log, "skin_shop_data"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The fields that the cases share, without braces, id, target or result, so that each case can
    /// leave out or spoil one of those.
    /// </summary>
    private const string Rule = "'type':'skin','unlock_type':'compare_eq_int','unlock_status':'S','unlock_key':'K'";

    /// <summary>
    /// A rule needs a whole-number target, so a missing one, 'three' and 2.5 all drop it. A skin
    /// rule needs a list of entries whose ids are strings: skin_id 6 is refused, '6' is kept. A
    /// theme rule needs an object with a theme id, so an empty list or an object without one drops
    /// it.
    /// </summary>
    [Theory]
    [InlineData("", Default)]
    [InlineData("{'name':'achievement','data':[", Default)]
    [InlineData("{'name':'achievement'}", Default)]
    [InlineData("{'data':[{'id':'1','result':{deep}}]}", Default)]
    [InlineData("{'data':[{'id':'1'," + Rule + ",'result':[]}]}", Default)]
    [InlineData("{'data':[{'id':'1'," + Rule + ",'result':[]},{'id':'2'," + Rule + ",'unlock_value':3,'result':[]}]}", "2")]
    [InlineData("{'data':[{'id':'1'," + Rule + ",'unlock_value':'three','result':[]},{'id':'2'," + Rule + ",'unlock_value':2.5,'result':[]},{'id':'3'," + Rule + ",'unlock_value':3,'result':[]}]}", "3")]
    [InlineData("{'data':[{'id':'1'," + Rule + ",'unlock_value':3,'result':{}},{'id':'2'," + Rule + ",'unlock_value':3,'result':[{'tab_id':'road'}]},{'id':'3'," + Rule + ",'unlock_value':3}]}", Default)]
    [InlineData("{'data':[{'id':'1'," + Rule + ",'unlock_value':3,'result':[{'tab_id':'road','skin_id':6}]},{'id':'2'," + Rule + ",'unlock_value':3,'result':[{'tab_id':'road','skin_id':'6'}]}]}", "2")]
    [InlineData("{'data':[{'id':'1','type':'theme','unlock_type':'compare_eq_int','unlock_status':'DID_UNLOCK_THEME_MOON','unlock_key':'K','unlock_value':1,'result':[]},{'id':'2'," + Rule + ",'unlock_value':3,'unlock_msg':{nest},'result':[]},{'id':'3'," + Rule + ",'unlock_value':3,'result':[]}]}", "3")]
    [InlineData("{'data':[{'id':'1','type':'theme','unlock_type':'compare_eq_int','unlock_status':'S','unlock_key':'K','unlock_value':1,'result':{'ad_unit':'x'}},5,{'id':'3'," + Rule + ",'unlock_value':3,'result':[]}]}", "3")]
    public void A_bad_rule_document_keeps_its_good_rules_or_falls_back(string json, string expected)
    {
        using var log = new LogCapture();

        AchievementCatalog rules = AchievementCatalog.Parse(CatalogInput.Expand(json));

        Assert.Equal(expected, Describe(rules));
        string line = OneWarning(log, "achievement_data");
        Assert.Equal(expected == Default, line.EndsWith("using the built-in achievements.", StringComparison.Ordinal));
    }

    [Fact]
    public void Rules_read_a_target_written_as_digits_and_keep_types_they_do_not_know()
    {
        using var log = new LogCapture();

        AchievementCatalog rules = AchievementCatalog.Parse(CatalogInput.Expand(
            "{'data':[{'id':'1'," + Rule + ",'unlock_value':'3','result':[]},{'id':'2','type':'medal','unlock_type':'compare_lt_int','unlock_status':'S','unlock_key':'K','unlock_value':4.0,'result':'anything'}]}"));

        // The string '3' and the number 4.0 both read as whole numbers; the 2.5 of the cases above
        // does not.
        Assert.Equal([3, 4], rules.Rules.Select(r => r.UnlockValue));
        // Messages missing from the document become empty strings, not null.
        Assert.Equal(("", ""), (rules.Rules[0].UnlockMsg, rules.Rules[0].LockedMsg));
        // The result of a type that is not known is not checked: 'anything' yields no skins and no
        // warning, and the rule stays.
        Assert.Empty(rules.Rules[1].SkinResults);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_document_with_no_rows_is_the_built_in_catalogue_with_one_line_each()
    {
        using var log = new LogCapture();

        // Well-formed JSON falls back too when its outer list is empty, although one panel with an
        // empty list would have been kept.
        Assert.Same(FullShopCatalog.Default, FullShopCatalog.Parse("{\"data\":[]}"));
        Assert.Same(SkinShopCatalog.Default, SkinShopCatalog.Parse("{\"data\":[]}"));
        Assert.Same(AchievementCatalog.Default, AchievementCatalog.Parse("{\"data\":[]}"));
        // The lines are compared as a sequence, so they must come in the order of the three Parse
        // calls.
        Assert.Equal(
            ["full_shop_data: \"data\" holds no panel; using the built-in shop.", "skin_shop_data: \"data\" holds no tab; using the built-in skin shop.", "achievement_data: \"data\" holds no rule; using the built-in achievements."],
            log.Warnings);
    }
}
