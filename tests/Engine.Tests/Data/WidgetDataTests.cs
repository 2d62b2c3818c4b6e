/*
 * Checks how sliders and toggles built from JSON treat their starting values and their event
 * bindings. One test gives values in the data and expects no notification from them; the other
 * changes the values after the build and expects the bound methods to run. A DataProbe in the same
 * tree notes the calls in its static log, and each test writes its own template before it makes
 * the host.
 */
namespace Engine.Tests.Data;

public sealed class WidgetDataTests : IDisposable
{
    private readonly TempContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Widget_values_from_data_do_not_depend_on_member_order_nor_notify_before_wake()
    {
        // The value comes before the range it must fit, and the listener before the value it would hear.
        _content.With("Widgets.prefab", """
            { "rect": {}, "children": [
              { "name": "Slider", "rect": {}, "components": [ { "type": "Slider", "value": 5, "minValue": 0, "maxValue": 10,
                "onValueChanged": [ { "target": "../Probe", "method": "Ping" } ] } ] },
              { "name": "Toggle", "rect": {}, "components": [ { "type": "Toggle",
                "onValueChanged": [ { "target": "../Probe", "method": "Ping" } ], "isOn": false } ] },
              { "name": "Probe", "components": [ { "type": "DataProbe" } ] }
            ] }
            """);
        using var host = new HeadlessHost(_content.Root);
        // Cleared before instantiation, so the log covers everything that happens during the
        // build.
        DataProbe.Log.Clear();

        var root = HeadlessHost.Instantiate("Widgets.prefab");

        Assert.Equal(5f, root.transform.Find("Slider")!.gameObject.GetComponent<Slider>()!.value);
        Assert.False(root.transform.Find("Toggle")!.gameObject.GetComponent<Toggle>()!.isOn);
        // Both widgets have Ping bound, so a notification raised while 5 or false was being set
        // would add a Ping entry here.
        Assert.Equal(["Probe.Awake"], DataProbe.Log);
    }

    [Fact]
    public void A_call_bound_in_data_hears_the_value_of_the_event_when_its_method_takes_it()
    {
        _content.With("Widgets.prefab", """
            { "rect": {}, "children": [
              { "name": "Slider", "rect": {}, "components": [ { "type": "Slider", "maxValue": 10,
                "onValueChanged": [ { "target": "../Probe", "method": "Heard" }, { "target": "../Probe", "method": "Ping" } ] } ] },
              { "name": "Toggle", "rect": {}, "components": [ { "type": "Toggle", "isOn": false,
                "onValueChanged": [ { "target": "../Probe", "method": "Heard" } ] } ] },
              { "name": "Probe", "components": [ { "type": "DataProbe" } ] }
            ] }
            """);
        using var host = new HeadlessHost(_content.Root);
        var root = HeadlessHost.Instantiate("Widgets.prefab");
        // Cleared after instantiation this time, which drops the Awake entry and leaves only what
        // the two assignments cause.
        DataProbe.Log.Clear();

        root.transform.Find("Slider")!.gameObject.GetComponent<Slider>()!.value = 7f;
        root.transform.Find("Toggle")!.gameObject.GetComponent<Toggle>()!.isOn = true;

        // Heard gets the event's value, 7 from the slider and True from the toggle, while Ping is
        // called without one. The slider's two bindings run in the order of the data.
        Assert.Equal(["Probe.Heard(7)", "Probe.Ping", "Probe.Heard(True)"], DataProbe.Log);
    }
}
