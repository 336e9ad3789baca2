using Fichas.Client.Play;
using Fichas.Client.UI;

namespace Fichas.Client.Tests.Play;

/// <summary>The seat rotation against the table's layout: whatever the player's own seat, the table's seats land
/// on the slots the layout spreads evenly for that size, the player at the bottom.</summary>
public class SeatRingTests
{
    public static TheoryData<int, int> SizesAndSeats()
    {
        var data = new TheoryData<int, int>();
        foreach (var size in new[] { 2, 6, 9 })
            for (int own = 0; own < size; own++) data.Add(size, own);
        return data;
    }

    [Theory]
    [MemberData(nameof(SizesAndSeats))]
    public void The_table_s_seats_fill_the_slots_of_its_size_in_clockwise_order(int size, int own)
    {
        var t = new Table(size) { MyPos = own };
        int[] ring = size switch { 9 => [5, 6, 7, 8, 0, 1, 2, 3, 4], 6 => [5, 7, 8, 1, 2, 3], _ => [5, 1] };

        // the seats after the player's own, in server order, go round the ring from the bottom
        var slots = Enumerable.Range(0, size).Select(d => t.GetOffSet((own + d) % size)).ToArray();
        Assert.Equal(ring, slots);
        // every seat number still has a slot of its own, so clearing the screen reaches all nine
        Assert.Equal(9, Enumerable.Range(0, 9).Select(t.GetOffSet).Distinct().Count());
    }

    [Fact]
    public void The_ring_of_each_size_is_spread_evenly_around_the_oval()
    {
        // angles of the slots, going clockwise from the player's own place at the bottom
        static float[] Angles(int[] ring) => ring.Select(s => TableView.SlotAngles[s]).ToArray();
        static void Even(float[] angles)
        {
            var steps = angles.Zip(angles.Skip(1).Append(angles[0] + 360), (a, b) => ((b - a) % 360 + 360) % 360).ToArray();
            Assert.All(steps, step => Assert.Equal(360f / angles.Length, step, 1));
        }
        Even(Angles([5, 7, 8, 1, 2, 3]));
        Even(Angles([5, 1]));
        Assert.Equal(90f, TableView.SlotAngles[5]); // the bottom of the screen
    }

    [Fact]
    public void A_finished_turn_leaves_no_time()
    {
        var p = new Player();
        Assert.Equal(30f, p.spentTime);
        p.Played();
        Assert.Equal(0f, p.spentTime);
    }
}
