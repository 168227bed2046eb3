/*
 * Checks how a ShuffleBag deals its items and which list operations restart the pass. The cursor
 * begins at the last index and drops by one with each Next; at 0 the item left at the front is
 * dealt and the cursor goes back to the end. Changing the length or reshuffling also sends it
 * there, while reading, copying and assigning an item do not.
 */
using Engine.Mathematics;
using Game.Level;

namespace Game.Tests.Level;

public class ShuffleBagTests : GameTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void EachPassDealsEveryItemOnce(int seed)
    {
        Rng.Seed(seed);
        var bag = new ShuffleBag<int>(new[] { 1, 2, 3, 4 });
        var dealt = new List<int>();
        for (var i = 0; i < 8; i++) dealt.Add(bag.Next());
        // The order within a pass depends on the seed, so each half is sorted before it is
        // compared.
        Assert.Equal(new[] { 1, 2, 3, 4 }, dealt.Take(4).Order());
        Assert.Equal(new[] { 1, 2, 3, 4 }, dealt.Skip(4).Order());
        Assert.Equal(3, bag.Cursor); // the second pass ended at position 0 and the next begins in full
    }

    [Fact]
    public void APassIsRandomPicksThenTheItemLeftAtTheFront()
    {
        var bag = new ShuffleBag<string>(new[] { "a", "b", "c" });
        Assert.Equal(2, bag.Cursor);
        bag.Next();
        bag.Next();
        Assert.Equal(0, bag.Cursor);
        var front = bag[0];
        Assert.Equal(front, bag.Next());
        Assert.Equal(2, bag.Cursor);
    }

    [Fact]
    public void OneItemAlwaysComesBackAndAnEmptyBagGivesTheDefault()
    {
        var one = new ShuffleBag<int>(new[] { 9 });
        for (var i = 0; i < 5; i++) Assert.Equal(9, one.Next());
        Assert.Equal(0, new ShuffleBag<int>().Next());
        Assert.Null(new ShuffleBag<string>().Next());
        var emptied = new ShuffleBag<int>(new[] { 1, 2 });
        emptied.Clear();
        Assert.Equal(0, emptied.Next());
        Assert.Empty(emptied);
    }

    [Fact]
    public void ChangingTheLengthStartsANewPassAndTheListOperationsActOnTheData()
    {
        var bag = new ShuffleBag<int>(new[] { 10, 20, 30 });
        // This moves the cursor from 2 to 1, so the 3 after Add shows a new pass over four items.
        // The later Next calls do the same for the other changes.
        bag.Next();
        bag.Add(40);
        Assert.Equal(3, bag.Cursor);
        bag.Next();
        bag.Insert(0, 5);
        Assert.Equal(4, bag.Cursor);
        bag.Next();
        Assert.True(bag.Remove(5));
        Assert.Equal(3, bag.Cursor);
        bag.Next();
        bag.RemoveAt(0);
        Assert.Equal(2, bag.Cursor);
        bag.Next();
        bag.reShuffle();
        Assert.Equal(2, bag.Cursor);

        var cursor = bag.Cursor;
        bag[0] = 99;                      // indexer, look-ups and copies leave the pass alone
        Assert.Equal(99, bag[0]);
        Assert.Equal(0, bag.IndexOf(99));
        Assert.Contains(99, bag);
        Assert.False(bag.IsReadOnly);
        // Three items remain, so copying from index 1 fills the four slots exactly.
        var copy = new int[4];
        bag.CopyTo(copy, 1);
        Assert.Equal(bag.data, copy.Skip(1));
        var enumerated = new List<int>();
        foreach (var v in bag) enumerated.Add(v);
        Assert.Equal(bag.data, enumerated);
        Assert.Equal(cursor, bag.Cursor);
    }
}
