/*
 * Drives FileQueue and a plain List through the same random operations and requires the same
 * result after each step. The list is the model: takes must return the very same object, counts
 * must agree, and a final drain compares the remaining order.
 */
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

public class FileQueueTests
{
    private static UpdateFileInfo File(int i) => new() { name = "f" + i };

    /// <summary>The queue against a plain list doing the same operations, across many compactions.</summary>
    [Fact]
    public void KeepsTheOrderAListWouldThroughTakesInsertsAndRemovals()
    {
        var queue = new FileQueue();
        var model = new List<UpdateFileInfo>();
        // The fixed seed makes a failing sequence repeatable.
        var random = new Random(5);
        var next = 0;
        for (var step = 0; step < 50_000; step++)
        {
            switch (random.Next(10))
            {
                case < 4:
                    var added = File(next++);
                    queue.Add(added);
                    model.Add(added);
                    break;
                // With an empty model this guard and the one on removal fail, and the step falls
                // to the default case.
                case < 7 when model.Count > 0:
                    Assert.Same(model[0], queue.TakeFirst());
                    model.RemoveAt(0);
                    break;
                case 7:
                    // The upper bound is exclusive, so the index runs from -1 to Count + 1. Both
                    // ends lie outside the list, and the queue must clamp them as the model does.
                    var index = random.Next(-1, model.Count + 2);
                    var inserted = File(next++);
                    queue.Insert(index, inserted);
                    model.Insert(Math.Clamp(index, 0, model.Count), inserted);
                    break;
                case 8 when model.Count > 0:
                    var name = model[random.Next(model.Count)].name!;
                    Assert.True(queue.Remove(name));
                    model.RemoveAt(model.FindIndex(f => f.name == name));
                    break;
                default:
                    Assert.False(queue.Remove("absent"));
                    break;
            }
            Assert.Equal(model.Count, queue.Count);
        }
        while (model.Count > 0)
        {
            Assert.Same(model[0], queue.TakeFirst());
            model.RemoveAt(0);
        }
        Assert.Throws<InvalidOperationException>(() => queue.TakeFirst());
    }
}
