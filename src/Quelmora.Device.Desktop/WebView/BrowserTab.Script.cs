namespace Quelmora.Device.Desktop.WebView;

internal sealed partial class BrowserTab
{
    /// <summary>The page-to-application binding the browser adds to every frame.</summary>
    internal const string BindingName = "__quelmoraApp";

    /// <summary>The scheme prefix of the invisible frames the application's load script makes for a message.</summary>
    internal const string AppFramePrefix = "quelmoraapp:";

    /// <summary>
    /// Runs at the start of every document: gives the page the application's message function (and turns the
    /// application's invisible message frames into messages), keeps pages that open new windows in this view,
    /// reports whether a text field has focus, and has native select pop-ups drawn in the page.
    /// </summary>
    private const string Bootstrap = """
        (function () {
          if (window.__quelmoraBoot) return;
          window.__quelmoraBoot = true;
          var binding = window.__quelmoraApp;
          var send = function (kind, value) { try { binding(JSON.stringify({ t: kind, v: value })); } catch (e) { } };
          var call = function (msg) { send('msg', String(msg)); };
          window.QuelmoraApp = { call: call };
          var prefix = 'quelmoraapp:';
          var watch = function (node) {
            if (!node || node.tagName !== 'IFRAME') return;
            var src = node.getAttribute('src') || '';
            if (src.indexOf(prefix) !== 0) return;
            var m = src.substring(prefix.length);
            try { m = decodeURIComponent(m); } catch (e) { }
            call(m);
          };
          new MutationObserver(function (records) {
            records.forEach(function (r) { r.addedNodes.forEach(watch); });
          }).observe(document, { childList: true, subtree: true });
          window.open = function (url) {
            if (url) location.href = new URL(String(url), location.href).href;
            return null;
          };
          var keep = function (e) {
            var el = e.target && e.target.closest ? e.target.closest('a[target],area[target],form[target]') : null;
            if (el) el.removeAttribute('target');
          };
          document.addEventListener('click', keep, true);
          document.addEventListener('submit', keep, true);
          var editable = function (el) {
            if (!el) return false;
            if (el.isContentEditable || el.tagName === 'TEXTAREA') return true;
            if (el.tagName !== 'INPUT') return false;
            return ['button', 'checkbox', 'radio', 'submit', 'reset', 'file', 'image', 'range', 'color', 'hidden']
              .indexOf((el.type || '').toLowerCase()) < 0;
          };
          document.addEventListener('focusin', function (e) { send('focus', editable(e.target)); }, true);
          document.addEventListener('focusout', function () { send('focus', false); }, true);
          var style = function () {
            var s = document.createElement('style');
            s.textContent = 'select{appearance:base-select}';
            (document.head || document.documentElement).appendChild(s);
          };
          if (document.readyState === 'loading') document.addEventListener('DOMContentLoaded', style); else style();
        })();
        """;
}
