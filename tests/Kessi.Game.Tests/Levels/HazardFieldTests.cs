/*
 * Checks that a HazardField gives the same room for a place whether asked by Column, for many
 * heights at one x, or by Room, for a single place. Column works at the time last set by PlaceAt,
 * while Room is given its time. Crowd builds a field from a seed, and the test sweeps it over
 * several times, body sizes and columns. Below HazardField.Enough both answers must match exactly;
 * from there up the column only has to reach Enough as well.
 */
using System.Numerics;
using Kessi.Game;

namespace Kessi.Game.Tests;

/// <summary>The level bot's columns of room give the very room of each place wherever it counts.</summary>
public sealed class HazardFieldTests
{
    /// <summary>Rocks, boxes, rocks a black hole draws in and turning bars, crowded round the columns.</summary>
    static HazardField Crowd(int seed)
    {
        // The draws share one generator, so adding or moving a single draw changes the obstacles
        // after it, though a seed still gives the same field on every run.
        var rng = new Random(seed);
        float F(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var field = new HazardField();
        // The remainder by 3 shares the 24 obstacles out evenly, eight of each kind.
        for (int i = 0; i < 24; i++)
        {
            var c = new Vector2(F(-10, 10), F(-5.5f, 5.5f));
            switch (i % 3)
            {
                case 0: field.Add(new HazardField.Obstacle(c, new Vector2(F(0.2f, 1.6f)), Round: true)); break;
                case 1: field.Add(new HazardField.Obstacle(c, new Vector2(F(0.05f, 0.6f), F(0.1f, 3f)), Round: false)); break;
                default:
                    field.Add(new HazardField.Obstacle(c, new Vector2(F(0.3f, 1.2f)), Round: true, Hole: new Vector2(F(-8, 8), F(-4, 4)), Pull: F(6, 24)));
                    break;
            }
        }
        for (int i = 0; i < 3; i++)
            field.Add(new HazardField.Bar(new Vector2(F(-5, 5), F(-4, 4)), F(0, 360), F(-200, 200), F(0.5f, 2.5f), F(0.05f, 0.3f)));
        return field;
    }

    [Theory]
    [InlineData(1, 0.5f, 0.2f)]   // the teleport plan's heights
    [InlineData(2, 0.25f, 0.1f)]  // the drag plan's
    [InlineData(3, 0.5f, 0.2f)]
    public void A_column_gives_each_place_the_room_it_has_wherever_that_is_under_enough(int seed, float xStep, float yStep)
    {
        var field = Crowd(seed);
        // The added one counts the bottom row at -4.7; the cast rounds down, so the heights stay
        // within 4.7.
        int rows = (int)(9.4f / yStep) + 1;
        var ys = new float[rows];
        for (int j = 0; j < rows; j++) ys[j] = -4.7f + j * yStep;
        var column = new float[rows];
        var halves = new[] { new Vector2(0.7f, 0.6f), new Vector2(0.5f, 0.4f), new Vector2(1.6f, 1.3f) };
        int close = 0, far = 0;
        foreach (float t in new[] { 0f, 0.35f, 1.15f, 2.4f })
        {
            // Must come before the columns of this time, since Column is not told the time. One
            // call serves all sizes and columns in the loops below.
            field.PlaceAt(t);
            foreach (var half in halves)
                for (float x = -12f; x <= 12f; x += xStep)
                {
                    field.Column(x, half, ys, yStep, column);
                    for (int j = 0; j < rows; j++)
                    {
                        float room = field.Room(new Vector2(x, ys[j]), half, t);
                        if (room < HazardField.Enough)
                        {
                            close++;
                            // the same number to the last bit: the plans compare these
                            Assert.True(BitConverter.SingleToInt32Bits(room) == BitConverter.SingleToInt32Bits(column[j]),
                                $"t {t} x {x} y {ys[j]} half {half}: room {room:R}, column {column[j]:R}");
                        }
                        else
                        {
                            far++;
                            Assert.True(column[j] >= HazardField.Enough, $"t {t} x {x} y {ys[j]}: room {room:R}, column {column[j]:R}");
                        }
                    }
                }
        }
        // the crowd leaves both kinds of places
        Assert.True(close > 1000 && far > 1000, $"{close} close, {far} far");
    }

    [Fact]
    public void An_empty_field_leaves_all_the_room_there_is()
    {
        var field = new HazardField();
        field.PlaceAt(0.5f);
        var column = new float[5];
        // The heights have to be spaced by the step that is passed along with them, here 0.1.
        field.Column(1f, new Vector2(0.5f), [0f, 0.1f, 0.2f, 0.3f, 0.4f], 0.1f, column);
        Assert.All(column, r => Assert.Equal(float.PositiveInfinity, r));
        Assert.Equal(float.PositiveInfinity, field.Room(new Vector2(1f, 0.2f), new Vector2(0.5f), 0.5f));
    }
}
