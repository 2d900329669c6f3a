namespace DinoOrbs.Engine;

/// <summary>
/// The world's change counters. Caches keep the counter they were made at and stay good while it
/// holds (see <see cref="Cached{T}"/>). Which change bumps which counter is decided here and only here:
///
/// | change                                   | Activity | Hierarchy | Targets | UiPointer | Names | Rects | Colliders | Layout |
/// |------------------------------------------|----------|-----------|---------|-----------|-------|-------|-----------|--------|
/// | an active flag                           | x        | x         |         | x         | x     |       | x         | x      |
/// | an enabled flag                          | x        |           |         | x         |       |       | x         | x      |
/// | a parent                                 | x        | x         | x       | x         | x     | x     | x         | x      |
/// | a component added                        | x        |           | graphic | x         | x     |       | x         | x      |
/// | a graphic made a pointer target          |          |           | x       | x         |       |       |           |        |
/// | a graphic no longer a pointer target     |          |           |         | x         |       |       |           |        |
/// | an object destroyed                      |          | x         |         | x         | x     |       | x         | x      |
/// | a child list, sibling order or name      |          |           |         | x         | x     |       |           | x      |
/// | a UI transform moved, turned or resized  |          |           |         | x         |       |       |           |        |
/// | a UI rectangle's anchors, pivot or size  |          |           |         | x         |       | x     |           | x      |
/// | a component destroyed                    |          |           |         | x         |       |       | x         | x      |
/// | a transform at or above a collider moved |          |           |         |           |       |       | x         |        |
/// | a collider's shape                       |          |           |         |           |       |       | x         |        |
/// | a collider's reach (its own or children) | x        |           |         |           |       |       | x         |        |
/// | an object made                           |          |           |         |           | x     |       |           |        |
/// | an object or component marked destroyed |          |           |         |           |       |       |           | x      |
/// | a laid-out child moved                   |          |           |         |           |       |       |           | x      |
/// | a layout group's setting                 |          |           |         |           |       |       |           | x      |
///
/// Activity: deferred Starts may run. Hierarchy: cached activeInHierarchy. Targets: "no pointer
/// targets below" of the UI hit test. UiPointer: the graphic under a pointer that stood still
/// (a UI transform is a rect transform, a canvas or one below them; moves of ones with no pointer
/// target on or below them do not count). Names: what a lookup by name found (the main camera).
/// Rects: the rectangles of UI transforms, which follow their own anchors, pivot and size and their parents'.
/// Colliders: what a ray cast hits, given the ray (the hover ray is cast again only when either changed).
/// Layout: where the layout groups put their children (a laid-out child is one whose parent has a layout group).
/// Transform matrices and name paths keep their own result numbers (<see cref="Cached{T}.Next"/>), since they depend on per-object inputs.
/// </summary>
public sealed class ChangeStamps
{
    public int Activity { get; private set; }
    public int Hierarchy { get; private set; }
    public int Targets { get; private set; }
    public int UiPointer { get; private set; }
    public int Names { get; private set; }
    public int Rects { get; private set; }
    public int Colliders { get; private set; }
    public int Layout { get; private set; }

    internal void ActiveFlagChanged() { Activity++; Hierarchy++; UiPointer++; Names++; Colliders++; Layout++; }
    internal void EnabledChanged() { Activity++; UiPointer++; Colliders++; Layout++; }
    internal void ParentChanged() { Activity++; Hierarchy++; Targets++; UiPointer++; Names++; Rects++; Colliders++; Layout++; }
    internal void ComponentAdded(bool isGraphic) { Activity++; if (isGraphic) Targets++; UiPointer++; Names++; Colliders++; Layout++; }
    internal void PointerTargetAdded() { Targets++; UiPointer++; }
    internal void PointerTargetRemoved() => UiPointer++;
    internal void ObjectDestroyed() { Hierarchy++; UiPointer++; Names++; Colliders++; Layout++; }
    internal void ComponentDestroyed() { UiPointer++; Colliders++; Layout++; }
    internal void TreeChanged() { UiPointer++; Names++; Layout++; }
    internal void ObjectMade() => Names++;
    internal void UiMoved() => UiPointer++;
    internal void RectShapeChanged() { Rects++; Layout++; }
    internal void ColliderMoved() => Colliders++;
    internal void ColliderReachChanged() { Activity++; Colliders++; }
    internal void DestroyMarked() => Layout++;
    internal void LayoutInputChanged() => Layout++;
}
