/*
 * Checks observable data holders, where storing a value and announcing it are separate steps:
 * subscribers hear nothing until OnDataChanged is called, and then receive the current value. The
 * private types cover a record that is its own data type and a holder for a plain int. The last
 * test checks that only a record's own data is serialised.
 */
using System.Reactive.Linq;
using System.Text.Json;
using com.qorv.game;

namespace Qorv.Learn.Tests.Startup;

[Collection(StartupCollection.Name)]
public class ObservableDataTests
{
    private sealed class Record : ObservableData<Record>
    {
        public string name = "q1";
    }

    private sealed class PageState : ObservableDataObject<int>
    {
    }

    [Fact]
    public void A_self_describing_record_pushes_null_to_every_subscriber_in_order_until_disposed()
    {
        // No value was ever set on this record, so subscribers receive null rather than the record
        // itself. Disposing the first subscription removes only that one, hence the second entry
        // appears twice.
        var record = new Record();
        var seen = new List<string>();
        var first = record.Subscribe(v => seen.Add("first " + (v is null ? "null" : "value")));
        record.Subscribe(_ => seen.Add("second"));

        record.OnDataChanged();
        first.Dispose();
        record.OnDataChanged();

        Assert.Equal(new[] { "first null", "second", "second" }, seen);
    }

    [Fact]
    public void Value_constructor_and_implicit_conversion_keep_the_value()
    {
        ObservableData<string> data = "hello";
        string? pushed = null;
        data.Subscribe(v => pushed = v);
        data.OnDataChanged();

        Assert.Equal(("hello", "hello"), (data.GetData(), pushed));
    }

    [Fact]
    public void SetData_on_a_props_record_does_not_notify_but_the_next_change_notice_does()
    {
        var state = new PageState();
        var pushed = new List<int>();
        // Subscribing does not replay the current value, so the list is still empty after SetData.
        state.Subscribe(pushed.Add);

        state.SetData(3);
        Assert.Empty(pushed);
        state.OnDataChanged();
        Assert.Equal(new[] { 3 }, pushed);
    }

    [Fact]
    public void The_notice_machinery_is_not_part_of_a_records_json()
    {
        // IncludeFields is needed because the record's name is a field, which the serialiser skips
        // by default.
        var json = JsonSerializer.Serialize(new Record(), new JsonSerializerOptions { IncludeFields = true });
        Assert.Equal("{\"name\":\"q1\"}", json);
    }
}
