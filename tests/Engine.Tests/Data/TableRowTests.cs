/*
 * Tests data files whose nodes, list items and texts take their values from rows of a JSON table.
 * One test builds a scene that repeats nodes over two nested levels of rows and hands rows to a
 * template, then checks the resulting tree; the other loads one faulty template per case and
 * checks the error message. Both write the shared table into a temporary content folder before
 * they open a headless host on it.
 */
using System.Numerics;

namespace Engine.Tests.Data;

/// <summary>Nodes and list items made once per row of a table, and templates that take the row their instance hands them.</summary>
public sealed class TableRowTests
{
    /// <summary>
    /// The groups differ in length and n runs on across them, so a value taken from the wrong group
    /// or the wrong place shows up as a different number.
    /// </summary>
    private const string Table = """
        { "groups": [
          { "title": "A", "items": [ { "n": 1, "at": [1, 2] }, { "n": 2, "at": [3, 4] } ] },
          { "title": "B", "items": [ { "n": 3, "at": [5, 6] } ] }
        ] }
        """;

    // A card shows its group's title through the row it is handed; standing alone it shows group B's.
    private const string Card = """
        { "name": "Card", "row": { "table": "t.json", "path": "groups/1" },
          "components": [ { "type": "DataProbe", "label": { "row": "card {title}" },
            "numbers": [ 0, { "each": "items", "item": { "row": "{n}" } } ] } ] }
        """;

    /// <summary>
    /// The outer "each" entries name their table, while the inner "items" is a path from the group
    /// row around it. {#} counts rows from 1, {#first} is true for the first row only, and {title}
    /// inside an item is found on the enclosing group's row. The ref to G2/Item3 uses names that
    /// exist only once the rows have been filled in.
    /// </summary>
    private const string Scene = """
        { "roots": [
          { "name": "Groups",
            "components": [ { "type": "DataProbe",
              "cells": [ { "each": { "table": "t.json", "path": "groups/0/items" }, "item": { "x": { "row": "{n}" }, "y": { "row": "{#}" } } } ],
              "target": { "ref": "G2/Item3" } } ],
            "children": [
              { "each": { "table": "t.json", "path": "groups" }, "name": { "row": "G{#}" }, "active": { "row": "{#first}" },
                "children": [
                  { "each": "items", "name": { "row": "Item{n}" }, "position": { "row": "{at}" },
                    "components": [ { "type": "DataProbe", "label": { "row": "{title}/{n}" }, "count": { "row": "{#}" } },
                      { "type": "DataProbe", "label": { "row": "{n}", "as": "text" } } ] }
                ] },
              { "each": { "table": "t.json", "path": "groups" }, "template": "card.prefab", "name": { "row": "Card{title}" } },
              { "template": "card.prefab", "name": "Alone" }
            ] }
        ] }
        """;

    [Fact]
    public void Nodes_list_items_and_handed_templates_take_their_rows()
    {
        using var content = new TempContent().With("t.json", Table).With("card.prefab", Card).With("s.scene", Scene);
        using var host = new HeadlessHost(content.Root);
        // Built straight from the host's asset store rather than by a scene load, so the Groups
        // node comes back as the result.
        var groups = GameHost.Current!.AssetStore.Compiled("s.scene", []).Build(null);

        var names = Enumerable.Range(0, groups.transform.childCount).Select(i => groups.transform.GetChild(i).gameObject.name);
        // Repeated nodes stand in row order at the place of their "each" entry: two groups, then
        // two cards, then the plain instance.
        Assert.Equal(["G1", "G2", "CardA", "CardB", "Alone"], names);
        Assert.Equal((true, false), (groups.transform.Find("G1")!.gameObject.activeSelf, groups.transform.Find("G2")!.gameObject.activeSelf));
        var item2 = groups.transform.Find("G1")!.Find("Item2")!;
        var probe2 = item2.gameObject.GetComponent<DataProbe>()!;
        // A lone {at} keeps its array, so [3, 4] fills x and y and leaves z at 0. The count is the
        // row's place in its own list, 2 for the second item of group A.
        Assert.Equal(("A/2", 2, new Vector3(3, 4, 0)), (probe2.label, probe2.count, item2.localPosition));
        // The second probe on the node asks for "as": "text", which lets the number 2 go into a
        // string field.
        Assert.Equal("2", item2.gameObject.components.OfType<DataProbe>().Last().label);
        Assert.Equal("B/3", groups.transform.Find("G2")!.Find("Item3")!.gameObject.GetComponent<DataProbe>()!.label);

        var top = groups.GetComponent<DataProbe>()!;
        Assert.Equal([(1, 1), (2, 2)], top.cells.Select(c => (c.x, c.y)));
        // The target is an object made from a row, so the ref can only be resolved after the
        // repeated nodes have been expanded and named.
        Assert.Same(groups.transform.Find("G2")!.Find("Item3")!.gameObject, top.target);

        // Each instance of the card saw its own row; the one with none fell back on the card's own.
        string Label(string card) => groups.transform.Find(card)!.gameObject.GetComponent<DataProbe>()!.label;
        int[] Numbers(string card) => groups.transform.Find(card)!.gameObject.GetComponent<DataProbe>()!.numbers;
        Assert.Equal(("card A", "card B", "card B"), (Label("CardA"), Label("CardB"), Label("Alone")));
        // The literal 0 stays in front and the "each" entry is expanded in place behind it: group
        // A's items add 1 and 2, group B's only 3.
        Assert.Equal([0, 1, 2], Numbers("CardA"));
        Assert.Equal([0, 3], Numbers("CardB"));
        // Instantiated outside the scene, the card has no row handed to it and again uses its own
        // groups/1.
        Assert.Equal("card B", HeadlessHost.Instantiate("card.prefab").GetComponent<DataProbe>()!.label);
    }

    /// <summary>
    /// Each entry holds a file name, its JSON, the path inside it that the message must point at,
    /// and words the message must contain. Messages write list positions in brackets, groups[0],
    /// where the data writes groups/0. A fault inside a repeated node also names the row it was
    /// made for, as in children[0] (row groups[0].items[0]).
    /// </summary>
    public static TheoryData<string, string, string, string> BadRows => new()
    {
        { "no_member.prefab", """{ "row": { "table": "t.json", "path": "groups/0" }, "name": { "row": "{titel}" } }""", "name.row", "row groups[0] of t.json has no member 'titel'" },
        { "no_row.prefab", """{ "name": { "row": "{title}" } }""", "name.row", "{title} is a value of the row around it, and there is none here" },
        { "relative_without_row.prefab", """{ "children": [ { "each": "items" } ] }""", "children[0].each", "'items' is a path from the row around it, and there is none here" },
        { "past_the_end.prefab", """{ "children": [ { "row": { "table": "t.json", "path": "groups/5" } } ] }""", "children[0].row", "t.json has no item '5' in the list at groups (2 items)" },
        { "each_of_one.prefab", """{ "children": [ { "each": { "table": "t.json", "path": "groups/0" } } ] }""", "children[0].each", "t.json holds an object at groups[0], expected a list of rows" },
        { "row_of_list.prefab", """{ "children": [ { "row": { "table": "t.json", "path": "groups" } } ] }""", "children[0].row", "expected one row (an object)" },
        { "each_and_row.prefab", """{ "children": [ { "each": { "table": "t.json", "path": "groups" }, "row": "items/0" } ] }""", "children[0].row", "an \"each\" or a \"row\", not both" },
        { "each_on_root.prefab", """{ "each": { "table": "t.json", "path": "groups" } }""", "each", "an \"each\" belongs on the node that instances it" },
        { "missing_table.prefab", """{ "row": { "table": "none.json" } }""", "row.table", "no asset at key 'none.json'" },
        { "not_a_table.prefab", """{ "row": { "table": "t.prefab" } }""", "row.table", "expected the key of a .json table" },
        { "item_outside_list.prefab", """{ "row": { "table": "t.json", "path": "groups/0" }, "components": [ { "type": "DataProbe", "label": { "each": "items", "item": 1 } } ] }""", "components[0].label", "stands for items of a list" },
        { "open_brace.prefab", """{ "row": { "table": "t.json", "path": "groups/0" }, "name": { "row": "x{title" } }""", "name.row", "a '{' without its '}'" },
        { "list_in_text.prefab", """{ "row": { "table": "t.json", "path": "groups/0" }, "name": { "row": "at {items}" } }""", "name.row", "{items} is an array: only a lone \"{items}\" can stand for it" },
        { "bad_in_copy.prefab", """{ "row": { "table": "t.json", "path": "groups/0" }, "children": [ { "each": "items", "components": [ { "type": "DataProbe", "count": { "row": "{at}" } } ] } ] }""", "children[0] (row groups[0].items[0]).components[0].count", "expected a whole number, found an array" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_row_reference_names_the_file_the_path_and_the_table(string file, string json, string path, string expected)
    {
        // t.prefab is there for the case that names an existing asset which is not a table;
        // none.json is left out on purpose for the missing one.
        using var content = new TempContent().With("t.json", Table).With(file, json).With("t.prefab", "{}");
        using var host = new HeadlessHost(content.Root);

        // The fault must surface on loading, before anything is instantiated. ThrowsAny also
        // accepts types derived from AssetException.
        var e = Assert.ThrowsAny<AssetException>(() => Assets.Load<Template>(file));

        // The colon and space after the path pin its end, so a message pointing at a deeper member
        // would not pass.
        Assert.StartsWith($"{file}: {path}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
