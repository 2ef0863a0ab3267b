/*
 * Adds the random choices that the abuse tests are built from to Random itself, so one seeded
 * instance decides them all.
 */
namespace Pralix.Tests.Abuse;

internal static class Dice
{
    extension(Random random)
    {
        public bool OneIn(int times) => random.Next(times) == 0;

        public float Between(float least, float most) => least + random.NextSingle() * (most - least);

        public T Pick<T>(params IReadOnlyList<T> choices) => choices[random.Next(choices.Count)];

        public T Any<T>() where T : struct, Enum => random.Pick<T>(Enum.GetValues<T>());

        /// <summary>Each choice is as likely as its weight says.</summary>
        public T Weighted<T>(params (int Weight, T Choice)[] choices)
        {
            // Weights 3 and 1 give a roll of 0 to 3: 0 to 2 fall below zero at the first row, 3 at
            // the second.
            var left = random.Next(choices.Sum(row => row.Weight));
            return choices.First(row => (left -= row.Weight) < 0).Choice;
        }
    }
}
