#!/usr/bin/python3
"""Finds a window by its title and closes it the way a window manager's close button does.

  close_window.py wait  TITLE [--timeout SECONDS]   prints the window id once it is shown
  close_window.py close TITLE                       sends WM_DELETE_WINDOW to it

The display is taken from DISPLAY. Exit status: 0 done, 1 no such window (in time),
2 bad arguments, 3 the window does not take WM_DELETE_WINDOW, 4 no display.
"""

import argparse
import sys
import time

from Xlib import X, Xatom, display, error, protocol


def title_of(d, window):
    # SDL (and so the game) writes the UTF-8 _NET_WM_NAME as well as the legacy WM_NAME.
    net_name = window.get_full_property(d.intern_atom("_NET_WM_NAME"), d.intern_atom("UTF8_STRING"))
    if net_name is not None and net_name.value:
        value = net_name.value
        return value.decode("utf-8", "replace") if isinstance(value, bytes) else str(value)
    name = window.get_full_property(Xatom.WM_NAME, X.AnyPropertyType)
    if name is not None and name.value:
        value = name.value
        return value.decode("latin-1") if isinstance(value, bytes) else str(value)
    return None


def find(d, title):
    """The first shown window, anywhere under the root, whose title is exactly this one."""
    pending = [d.screen().root]
    while pending:
        window = pending.pop(0)
        try:
            if title_of(d, window) == title and window.get_attributes().map_state == X.IsViewable:
                return window
            pending.extend(window.query_tree().children)
        except (error.BadWindow, error.BadMatch):
            # Windows come and go while the tree is walked.
            continue
    return None


def wait(d, title, timeout):
    deadline = time.monotonic() + timeout
    while True:
        window = find(d, title)
        if window is not None:
            print("0x%x" % window.id, flush=True)
            return 0
        if time.monotonic() >= deadline:
            print("no window titled %r appeared within %g s" % (title, timeout), file=sys.stderr)
            return 1
        time.sleep(0.05)


def close(d, title):
    window = find(d, title)
    if window is None:
        print("no window titled %r is shown" % title, file=sys.stderr)
        return 1
    wm_protocols = d.intern_atom("WM_PROTOCOLS")
    wm_delete = d.intern_atom("WM_DELETE_WINDOW")
    # A window manager asks only windows that listed WM_DELETE_WINDOW; the others it kills.
    if wm_delete not in (window.get_wm_protocols() or []):
        print("window 0x%x does not take WM_DELETE_WINDOW" % window.id, file=sys.stderr)
        return 3
    message = protocol.event.ClientMessage(
        window=window, client_type=wm_protocols, data=(32, [wm_delete, X.CurrentTime, 0, 0, 0]))
    window.send_event(message, event_mask=X.NoEventMask)
    d.sync()
    print("0x%x" % window.id, flush=True)
    return 0


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("action", choices=["wait", "close"])
    parser.add_argument("title")
    parser.add_argument("--timeout", type=float, default=30.0)
    args = parser.parse_args()
    try:
        d = display.Display()
    except Exception as e:  # python-xlib raises several kinds here
        print("cannot open the display: %s" % e, file=sys.stderr)
        return 4
    try:
        return wait(d, args.title, args.timeout) if args.action == "wait" else close(d, args.title)
    finally:
        d.close()


if __name__ == "__main__":
    sys.exit(main())
