using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Editor;
using Color = Engine.Color;

namespace Game.Village.Structures;

public sealed partial class StructureData
{
    /// <summary>The running selection tint, if any.</summary>
    public Routine? animationColorRoutine;

    /// <summary>The alternative tint's tween sequence.</summary>
    public Sequence? lerpColorSequence;

    private static readonly Color Grey = Color.Grey;

    // ---- bounce, on selection and on completion ----

    public void InitialScaleAnimation()
    {
        var arrows = Editor?.arrowMove;
        arrows?.Transform.ScaleTo(arrows.Transform.LocalScale * 1.2f, 0.09f);
        if (animationObj == null)
        {
            return;
        }

        animationObj.Transform.ScaleTo(animationObj.Transform.LocalScale * 1.2f, 0.09f).OnComplete(SmallScale);
    }

    private void SmallScale()
    {
        var arrows = Editor?.arrowMove;
        arrows?.Transform.ScaleTo(arrows.Transform.LocalScale * 0.75f, 0.15f);
        if (animationObj == null)
        {
            return;
        }

        animationObj.Transform.ScaleTo(animationObj.Transform.LocalScale * 0.75f, 0.15f).OnComplete(ReturnScale);
    }

    /// <summary>Back to the rest scale; the editor also calls it when the structure is unselected.</summary>
    public void ReturnScale()
    {
        Editor?.arrowMove?.Transform.ScaleTo(Vector3.One, 0.1f);
        if (animationObj == null)
        {
            return;
        }

        var parent = animationObj.Parent?.Transform.LossyScale ?? Vector3.One;
        animationObj.Transform.ScaleTo(new Vector3(Div(originalScale.X, parent.X), Div(originalScale.Y, parent.Y), Div(originalScale.Z, parent.Z)), 0.1f);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    // ---- selection tint ----

    /// <summary>The selection tint: white fades to grey and back while this structure stays selected. The caller starts it.</summary>
    public IEnumerator SetColorAnim()
    {
        var target = TintedObject();
        var renderer = target?.GetComponent<SpriteRenderer>();
        if (target == null || renderer == null)
        {
            yield break;
        }

        Color goal;
        if (renderer.Color == Color.White)
        {
            goal = Grey;
        }
        else if (renderer.Color == Grey)
        {
            goal = Color.White;
        }
        else
        {
            yield break;
        }

        var speed = 1f;
        while (renderer.Color != goal)
        {
            if (!IsTheSelection)
            {
                SetColorToWhiteSuddenly();
                yield break;
            }

            TintParts(target, goal, speed * Time.DeltaTime);

            speed += 15f * Time.DeltaTime;
            yield return null;
        }

        if (Editor?.selectedData == null)
        {
            yield break;
        }

        if (IsTheSelection)
        {
            animationColorRoutine = StartRoutine(SetColorAnim());
        }
        else
        {
            SetColorToWhiteSuddenly();
        }
    }

    private bool IsTheSelection => Editor is { } editor && editor.selectedData == this && editor.selectedWalls.Count == 0;

    /// <summary>This structure is the editor's selection now (the editor keeps the data of an ended selection).</summary>
    public bool IsSelectedIn(ControllerManager? editor) => editor is { isReselect: true } && editor.selectedStructure == Owner && editor.selectedData == this;

    private static ControllerManager? Editor => GameManager._instance?.controllerManager;

    /// <summary>Stops the tint and makes the structure white at once.</summary>
    public void SetColorToWhiteSuddenly()
    {
        StopRoutine(animationColorRoutine);
        animationColorRoutine = null;
        if (TintedObject() is { } target)
        {
            TintParts(target, Color.White, 1f);
        }
    }

    /// <summary>The alternative tint: grey and white tweened back and forth, one second each way. Nothing starts it.</summary>
    public void SetAnimationColor()
    {
        lerpColorSequence?.Kill();
        lerpColorSequence = Runtime.Tweens.Sequence()
            .AppendCallback(() => SetChangeColor(Grey, Color.White))
            .AppendInterval(1f)
            .AppendCallback(() => SetChangeColor(Color.White, Grey))
            .AppendInterval(1f)
            .SetLoops(-1)
            .SetTarget(this);
    }

    /// <summary>When the tinted look shows <paramref name="startColor"/>, it and its pictured children turn to <paramref name="target"/> in a second.</summary>
    public void SetChangeColor(Color target, Color startColor)
    {
        if (TintedObject() is not { } look || look.GetComponent<SpriteRenderer>() is not { } renderer || renderer.Color != startColor)
        {
            return;
        }

        foreach (var part in TintedParts(look))
        {
            var p = part;
            Runtime.Tweens.To(() => p.Color, c => p.Color = c, target, 1f).SetTarget(p);
        }
    }

    // The scaffold's look while under construction, else the child named "Obj".
    private SceneObject? TintedObject()
    {
        if (setState == State.underConstruction)
        {
            return Owner.ChildCount > 0 && Owner.GetChild(0).ChildCount > 0 ? Owner.GetChild(0).GetChild(0) : null;
        }

        return Owner.FindChild(StructureTemplate.LookName);
    }

    // Moves the look and its pictured children a share t of the way to goal, all of it from 1 on;
    // run every frame of the tint, so it walks them by index and makes no iterator.
    private static void TintParts(SceneObject look, Color goal, float t)
    {
        TintPart(look.GetComponent<SpriteRenderer>(), goal, t);
        for (var i = 0; i < look.ChildCount; i++)
        {
            TintPart(look.GetChild(i).GetComponent<SpriteRenderer>(), goal, t);
        }
    }

    private static void TintPart(SpriteRenderer? part, Color goal, float t)
    {
        if (part != null)
        {
            part.Color = t >= 1f ? goal : Color.Lerp(part.Color, goal, t);
        }
    }

    private static IEnumerable<SpriteRenderer> TintedParts(SceneObject look)
    {
        if (look.GetComponent<SpriteRenderer>() is { } own)
        {
            yield return own;
        }

        foreach (var child in look.Children)
        {
            if (child.GetComponent<SpriteRenderer>() is { } r)
            {
                yield return r;
            }
        }
    }

    // ---- construction look ----

    /// <summary>
    /// Puts the scaffold in front of the structure: a mine stops producing (its amount frozen into
    /// its record), the look is hidden behind the other children and the bounce acts on the scaffold.
    /// </summary>
    public void SpawnConstruction()
    {
        var record = GetComponent<StructureComponent>()?.userStructure;
        if (GetComponent<MiningScript>() is { } mine)
        {
            if (record is { isReadyToCollect: true })
            {
                record.isReadyToCollect = false;
                if (Owner.ChildCount > 0 && Owner.GetChild(0).ChildCount > 0)
                {
                    Owner.GetChild(0).GetChild(0).SetActive(false);
                }
            }

            mine.Enabled = false;
            if (record != null)
            {
                FreezeMine(mine, record);
            }
        }

        if (constructionObj == null)
        {
            Log.Warning($"{Owner.Name} has no scaffold; it shows its look while under construction.");
            return;
        }

        var scaffold = SceneObject.Instantiate(constructionObj, Transform.Position, Transform.Rotation, Owner);
        scaffold.SetAsFirstSibling();
        if (scaffold.ChildCount > 0)
        {
            FitLook(scaffold.GetChild(0), CellX);
        }

        var look = Owner.GetChild(1);
        look.SetActive(false);
        look.SetAsLastSibling();
        SetAnimationObj(scaffold.ChildCount > 0 ? scaffold.GetChild(0) : scaffold);
    }

    /// <summary>The economy adds the mine's running production to the purse's carry and stores its amount in the record.</summary>
    partial void FreezeMine(MiningScript mine, UserStructure record);
}
