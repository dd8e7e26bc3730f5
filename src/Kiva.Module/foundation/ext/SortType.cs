/*
 * Direction argument that ListExtensions.Sort passes on to BubbleSort.
 */
namespace Infrastructure;

public enum SortType
{
    None = 0,
    Asc = 1,
    Dec = 2,
}
