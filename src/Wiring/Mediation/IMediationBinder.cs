namespace Shelter.Wiring;

/// <summary>A view type bound to the mediators created for each of its instances.</summary>
public interface IMediationBinding
{
    /// <summary>The bound view type.</summary>
    Type ViewType { get; }

    /// <summary>The mediator types, in creation order.</summary>
    IReadOnlyList<Type> Mediators { get; }

    /// <summary>Adds a mediator type; a view type may have several.</summary>
    IMediationBinding To<TMediator>() where TMediator : Mediator, new();
}

/// <summary>Creates mediators for views when they register and removes them with the views.</summary>
public interface IMediationBinder
{
    /// <summary>The binding of <typeparamref name="TView"/>, made if new.</summary>
    IMediationBinding Bind<TView>() where TView : View;

    /// <summary>Removes the binding of <typeparamref name="TView"/>; views already mediated keep their mediators.</summary>
    void Unbind<TView>() where TView : View;

    /// <summary>The binding of <typeparamref name="TView"/>, or null.</summary>
    IMediationBinding? GetBinding<TView>() where TView : View;

    /// <summary>Injects the view, then adds, injects and registers each bound mediator on its node.</summary>
    void RegisterView(View view);

    /// <summary>Calls OnRemove on the view's mediators and removes them from its node.</summary>
    void RemoveView(View view);

    /// <summary>The mediators currently attached for <paramref name="view"/>.</summary>
    IReadOnlyList<Mediator> GetMediators(View view);
}
