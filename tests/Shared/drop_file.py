#!/usr/bin/python3
"""Drops a file onto a window the way a file manager does: through the X drag-and-drop protocol
(XDND), with a window of its own as the drag's source, offering the file as text/uri-list.

  drop_file.py WINDOW_ID X Y PATH [--timeout SECONDS]

X and Y are the point of the drop, in pixels from the window's top left. The display is taken
from DISPLAY. Exit status: 0 the window took the drop and said it was done, 1 it refused it or
did not answer in time, 2 bad arguments, 4 no display.
"""

import argparse
import sys
import time
import urllib.parse

from Xlib import X, Xatom, display, error, protocol

XDND_VERSION = 5


def send(d, target, source, name, data):
    event = protocol.event.ClientMessage(window=target, client_type=d.intern_atom(name), data=(32, data))
    target.send_event(event, event_mask=X.NoEventMask)
    d.flush()


def next_event(d, deadline):
    while time.monotonic() < deadline:
        if d.pending_events():
            return d.next_event()
        time.sleep(0.01)
    return None


def drop(d, target, x, y, path, timeout):
    root = d.screen().root
    source = root.create_window(0, 0, 1, 1, 0, X.CopyFromParent)
    uri_list = d.intern_atom("text/uri-list")
    selection = d.intern_atom("XdndSelection")
    copy = d.intern_atom("XdndActionCopy")
    source.set_selection_owner(selection, X.CurrentTime)
    d.flush()
    at = root.translate_coords(target, x, y)
    deadline = time.monotonic() + timeout
    payload = ("file://" + urllib.parse.quote(path) + "\r\n").encode("utf-8")

    send(d, target, source, "XdndEnter", [source.id, XDND_VERSION << 24, uri_list, 0, 0])
    send(d, target, source, "XdndPosition", [source.id, 0, (at.x << 16) | at.y, X.CurrentTime, copy])
    accepted = None
    dropped = False
    while True:
        event = next_event(d, deadline)
        if event is None:
            print("The window did not answer the drag in time.", file=sys.stderr)
            return 1
        if event.type == X.ClientMessage:
            kind = d.get_atom_name(event.client_type)
            values = event.data[1]
            if kind == "XdndStatus" and accepted is None:
                accepted = bool(values[1] & 1)
                if not accepted:
                    send(d, target, source, "XdndLeave", [source.id, 0, 0, 0, 0])
                    print("The window refused the drop.", file=sys.stderr)
                    return 1
                send(d, target, source, "XdndDrop", [source.id, 0, X.CurrentTime, 0, 0])
                dropped = True
            elif kind == "XdndFinished" and dropped:
                return 0
        elif event.type == X.SelectionRequest:
            # The window asks for what is dropped: the file's address, written onto its property.
            requestor = event.requestor
            prop = event.property if event.property != X.NONE else event.target
            if event.target == uri_list:
                requestor.change_property(prop, uri_list, 8, payload)
            else:
                prop = X.NONE
            notify = protocol.event.SelectionNotify(time=event.time, requestor=requestor, selection=event.selection,
                                                    target=event.target, property=prop)
            requestor.send_event(notify, event_mask=X.NoEventMask)
            d.flush()


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("window")
    parser.add_argument("x", type=int)
    parser.add_argument("y", type=int)
    parser.add_argument("path")
    parser.add_argument("--timeout", type=float, default=10)
    try:
        args = parser.parse_args()
        window_id = int(args.window, 0)
    except (SystemExit, ValueError):
        return 2
    try:
        d = display.Display()
    except Exception as e:  # no X server, or no DISPLAY
        print(e, file=sys.stderr)
        return 4
    try:
        return drop(d, d.create_resource_object("window", window_id), args.x, args.y, args.path, args.timeout)
    except error.BadWindow:
        print("No such window.", file=sys.stderr)
        return 1


if __name__ == "__main__":
    sys.exit(main())
